namespace Game.Editor;

/// <summary>What a palette piece is to the editor: it decides where the palette lists it and what it can be wired to.</summary>
public enum EditorPieceKind
{
    Wall = 0,
    Wizard = 1,
    Enemy = 2,
    Prop = 3,
    Switch = 4,
    Mechanism = 5,
    /// <summary>A villager the level must not hurt: no enemy, and its death loses the level.</summary>
    Hostage = 6,
}
