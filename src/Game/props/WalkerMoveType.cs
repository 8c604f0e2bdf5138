namespace Game.Props;

/// <summary>What a rail walker does at the end of its rail when it does not move on to a linked one.</summary>
public enum WalkerMoveType
{
    /// <summary>Stops there.</summary>
    OneShot = 0,

    /// <summary>Jumps back to the start and goes round again.</summary>
    Replay = 1,

    /// <summary>Turns back.</summary>
    Loop = 2,
}
