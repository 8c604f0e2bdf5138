namespace Game.Editor;

/// <summary>
/// One piece of the editor's palette. <see cref="Template"/> is the level template it places (null
/// for a wall, which is a <c>LevelWall</c> outline of its own). <see cref="Component"/> is the
/// component a switch's lists live on, or the one a wire drives on a mechanism; a switch names the
/// lists it has in <see cref="SwitchLists"/>.
/// </summary>
public sealed record PaletteEntry(string Key, EditorPieceKind Kind, string? Template, string? Component = null, string[]? SwitchLists = null)
{
    public bool IsWall => Template is null;

    /// <summary>The numeric settings the property panel offers for this piece.</summary>
    public IReadOnlyList<PieceSetting> Settings { get; init; } = [];

    public PieceSetting? Setting(string key) => Settings.FirstOrDefault(s => s.Key == key);

    public bool IsSwitch => SwitchLists is { Length: > 0 };

    /// <summary>A piece that rides a rail: the writer links it to <see cref="EditorPiece.Rail"/>.</summary>
    public bool RidesRail => Component == EditorPalette.WalkerComponent;

    /// <summary>The short name new pieces of this kind are called by ("Crate", "Crate2", …).</summary>
    public string BaseName => Key;
}
