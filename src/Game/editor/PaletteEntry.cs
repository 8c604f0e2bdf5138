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

    /// <summary>The piece of the level this one refers to (its rail, its twin, its enemy), if it has one.</summary>
    public PieceLink? Link { get; init; }

    /// <summary>A piece whose shape is a <c>LevelWall</c> outline a level may set (<see cref="EditorPiece.Points"/>, empty for the template's own).</summary>
    public bool HasOutline { get; init; }

    /// <summary>A rope: its <c>Rope.nodes</c> (in its own space, z always 0) are <see cref="EditorPiece.Points"/>, empty for the template's own.</summary>
    public bool HasNodes { get; init; }

    /// <summary>The short name new pieces of this kind are called by ("Crate", "Crate2", …).</summary>
    public string BaseName => Key;
}
