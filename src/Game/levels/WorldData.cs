using System.Globalization;
using Engine;

namespace Game.Levels;

/// <summary>
/// One world: its id, the localisation key of its title and its colour scheme (the first colour
/// marks the world in the level picker, the whole list colours its level tiles).
/// </summary>
public class WorldData
{
    public int worldId;

    /// <summary>Localisation key of the world's title.</summary>
    public string worldName;

    public List<Color> worldColors;

    /// <summary>
    /// The adventure world whose enemy looks this world's enemies wear (an entry of the enemy atlas
    /// list); the killing-spree worlds name it with "enemyLook", and a world that does not wears its own.
    /// </summary>
    public int enemyLookWorld;

    /// <summary>Builds a world from the colour text of its data file (see <see cref="StringToColors"/>).</summary>
    public WorldData(int worldId, string worldName, string worldColors)
    {
        this.worldId = worldId;
        this.worldName = worldName;
        this.worldColors = StringToColors(worldColors);
        enemyLookWorld = worldId;
    }

    /// <summary>
    /// Comma-separated RRGGBB pieces to opaque colours. Characters after the sixth are ignored; a
    /// blank inside a pair is accepted by the number reader (" F" is 0x0F). A piece shorter than six
    /// characters, or whose pairs are not hexadecimal, is logged and skipped.
    /// </summary>
    public static List<Color> StringToColors(string text)
    {
        var colors = new List<Color>();
        foreach (var piece in text.Split(','))
        {
            if (piece.Length >= 6 && TryHexByte(piece, 0, out var r) && TryHexByte(piece, 2, out var g) && TryHexByte(piece, 4, out var b))
                colors.Add(Color.FromBytes(r, g, b, 255));
            else
                Log.Warning("[WorldsData] colour '" + piece + "' is not six hexadecimal characters (RRGGBB); skipped");
        }
        return colors;
    }

    private static bool TryHexByte(string piece, int start, out byte value) =>
        byte.TryParse(piece.AsSpan(start, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out value);

    public override string ToString() => $"World {worldId} ({worldName})";
}
