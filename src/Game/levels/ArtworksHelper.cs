using System.Globalization;
using Engine;
using Engine.Rendering;

namespace Game.Levels;

/// <summary>Finds a world's pictures: "WorldsArtworksSprites/Backgrounds/" + "bg_" or "world_" + the world id.</summary>
public static class ArtworksHelper
{
    public const string ARTWORKS_PATH = "WorldsArtworksSprites/Backgrounds/";

    public static string GetArtworkPath(int world, ArtworkType type)
    {
        var prefix = type switch
        {
            ArtworkType.BACKGROUND => "bg_",
            ArtworkType.SKETCH => "world_",
            _ => "",
        };
        return ARTWORKS_PATH + prefix + world.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The picture, or null (the loader logs the missing path).</summary>
    public static Sprite? GetArtwork(int world, ArtworkType type)
    {
        var path = GetArtworkPath(world, type);
        Log.Info(path);
        return EngineContext.RequireCurrent().Resources.Load<Sprite>(path);
    }
}
