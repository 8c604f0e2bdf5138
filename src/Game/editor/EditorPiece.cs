using System.Numerics;

namespace Game.Editor;

/// <summary>
/// A placed piece: its palette key, its unique name, its placement (position in world units,
/// rotation in degrees anticlockwise, scale), for a wall its outline (in the piece's own space,
/// concave allowed) and material, for a switch the wires of its lists, and for a rail rider its rail.
/// </summary>
public sealed class EditorPiece
{
    public string Key = EditorPalette.WallKey;
    public string Name = "";
    public Vector2 Position;
    public float Rotation;
    public Vector2 Scale = Vector2.One;
    public string Material = "Stone";
    public List<Vector2> Points = [];
    public List<EditorWire> Wires = [];

    /// <summary>For a rail rider, the name of the rail piece it starts on (null: none yet).</summary>
    public string? Rail;

    /// <summary>The settings changed from the template's own, by <see cref="PieceSetting.Key"/>.</summary>
    public SortedDictionary<string, float> Settings = new(StringComparer.Ordinal);

    public PaletteEntry Entry => EditorPalette.Find(Key) ?? throw new InvalidOperationException("'" + Key + "' is not a palette piece");

    public EditorPiece Clone() => new()
    {
        Key = Key,
        Name = Name,
        Position = Position,
        Rotation = Rotation,
        Scale = Scale,
        Material = Material,
        Points = [.. Points],
        Wires = [.. Wires],
        Rail = Rail,
        Settings = new(Settings, StringComparer.Ordinal),
    };
}
