/*
 * Reads a level's template and recorded solution from the Levels folder and turns each shot into a
 * window press with its down and up frames. The template supplies the scale and the camera
 * position, which together map the solution's aim points to pixels. Missing files, missing
 * required properties, an unknown size or a solution without shots fail the call rather than yield
 * a partial list.
 */
using System.Numerics;
using System.Text.Json;

namespace Desktop.Tests.Support;

/// <summary>
/// A level's recorded solution turned into window presses: each shot's aim point (world units)
/// through the level camera to window pixels. The camera shows the half-width of the level's size
/// across the window, centred on the camera object's position (the origin unless the level moves it).
/// </summary>
internal static class LevelSolutionShots
{
    public readonly record struct Press(int DownFrame, Vector2 Window, int UpFrame);

    private static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>
    /// Presses keep the order of the solution's shots. The scale comes from the width alone, so
    /// height only sets the vertical centre.
    /// </summary>
    public static IReadOnlyList<Press> Read(string contentFolder, int level, int windowWidth, int windowHeight)
    {
        string levels = Path.Combine(contentFolder, "Levels");
        using JsonDocument template = JsonDocument.Parse(File.ReadAllText(Path.Combine(levels, $"Level{level}.template.json")), Options);
        using JsonDocument solution = JsonDocument.Parse(File.ReadAllText(Path.Combine(levels, $"Level{level}.solution.json")), Options);

        float halfWidth = HalfWidth(template.RootElement);
        Vector2 camera = CameraPosition(template.RootElement);
        // A 540-pixel-wide window on a Medium level gives 540 / 13.5 = 40 pixels per unit.
        float pixelsPerUnit = windowWidth / (2 * halfWidth);
        var presses = new List<Press>();
        foreach (JsonElement shot in solution.RootElement.GetProperty("shots").EnumerateArray())
        {
            JsonElement aim = shot.GetProperty("aim");
            var world = new Vector2(aim[0].GetSingle(), aim[1].GetSingle());
            // World y points up and window y down, hence the subtraction. At 40 pixels per unit in
            // a 540 × 960 window, with the camera at the origin, (1, 2) lands on (310, 400).
            var window = new Vector2(
                (windowWidth / 2f) + ((world.X - camera.X) * pixelsPerUnit),
                (windowHeight / 2f) - ((world.Y - camera.Y) * pixelsPerUnit));
            presses.Add(new Press(shot.GetProperty("downFrame").GetInt32(), window, shot.GetProperty("upFrame").GetInt32()));
        }

        Assert.NotEmpty(presses);
        return presses;
    }

    private static float HalfWidth(JsonElement level)
    {
        foreach (JsonElement component in level.GetProperty("components").EnumerateArray())
        {
            if (component.GetProperty("$type").GetString() == "LevelTemplateData")
            {
                // An absent levelSize means Medium, but an unrecognised one throws, since a
                // guessed scale would misplace every press.
                string size = component.TryGetProperty("levelSize", out JsonElement s) ? s.GetString()! : "Medium";
                return size switch
                {
                    "Small" => 5.4f,
                    "Medium" => 6.75f,
                    "Large" => 8.1f,
                    _ => throw new InvalidDataException($"unknown level size '{size}'"),
                };
            }
        }

        throw new InvalidDataException("the level has no LevelTemplateData");
    }

    private static Vector2 CameraPosition(JsonElement level)
    {
        foreach (JsonElement child in level.GetProperty("children").EnumerateArray())
        {
            // Only direct children are searched, and the first match wins.
            if (child.TryGetProperty("template", out JsonElement t) && t.GetString() == "Cameras/MainCamera")
            {
                return child.TryGetProperty("position", out JsonElement p) ? new Vector2(p[0].GetSingle(), p[1].GetSingle()) : Vector2.Zero;
            }
        }

        return Vector2.Zero;
    }
}
