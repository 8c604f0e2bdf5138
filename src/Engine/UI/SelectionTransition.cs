namespace Engine.UI;

/// <summary>How a button or toggle shows that it is pressed or disabled.</summary>
public enum SelectionTransition
{
    None = 0,

    /// <summary>The target graphic's colour is multiplied by the state's colour.</summary>
    ColorTint = 1,

    /// <summary>The target image draws the state's sprite instead of its own.</summary>
    SpriteSwap = 2,
}
