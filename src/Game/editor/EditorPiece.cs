using System.Numerics;

namespace Game.Editor;

/// <summary>
/// A placed piece: its palette key, its unique name, its placement (position in world units,
/// rotation in degrees anticlockwise, scale), for a wall its outline (in the piece's own space,
/// concave allowed) and material, for a switch the wires of its lists, and for a linked piece the piece it refers to.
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

    /// <summary>The name of the piece its <see cref="PaletteEntry.Link"/> refers to (a rider's rail, a portal's twin); null for none yet.</summary>
    public string? Link;

    /// <summary>A wall's friction when it is not the material's (ice slabs are slipperier than ice).</summary>
    public float? Friction;

    /// <summary>A wall a laser's beam destroys when it reaches it.</summary>
    public bool LaserBreaks;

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
        Link = Link,
        Friction = Friction,
        LaserBreaks = LaserBreaks,
        Settings = new(Settings, StringComparer.Ordinal),
    };
}
