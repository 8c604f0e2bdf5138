using Game.Levels;

namespace Game.Editor;

/// <summary>The level being edited: its name, size, golden bullets, background and pieces in document order.</summary>
public sealed class EditorLevel
{
    public const int MaxGoldenBullets = 10;

    public string Name = "MyLevel";
    public LevelSize Size = LevelSize.Medium;
    public int GoldenBullets = 1;
    public List<EditorPiece> Pieces = [];

    /// <summary>The world picture behind the level, one of <see cref="EditorPalette.Backgrounds"/>; null for the camera's own (the first world's).</summary>
    public string? Background;

    public EditorPiece? Find(string name)
    {
        foreach (var p in Pieces)
        {
            if (p.Name == name)
                return p;
        }
        return null;
    }

    public EditorLevel Clone() => new()
    {
        Name = Name,
        Size = Size,
        GoldenBullets = GoldenBullets,
        Background = Background,
        Pieces = Pieces.Select(p => p.Clone()).ToList(),
    };
}
