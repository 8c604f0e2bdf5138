namespace Engine.MonoGame;

/// <summary>What a draw does with the stencil buffer (the dissolve effect's steps).</summary>
public enum StencilStep
{
    /// <summary>No stencil: draw colour normally.</summary>
    None,

    /// <summary>Write the reference where the alpha test passes; no colour.</summary>
    Write,

    /// <summary>Draw colour only where the stencil equals the reference.</summary>
    DrawWhereEqual,

    /// <summary>Where the stencil equals the reference and the alpha test passes, add one; no colour.</summary>
    IncrementWhereEqual,
}
