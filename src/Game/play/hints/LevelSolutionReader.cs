using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Engine;
using Engine.Content;

namespace Game.Play.Hints;

/// <summary>
/// Reads a level's stored solution, <c>Levels/Level&lt;N&gt;.solution.json</c>:
/// <c>{"level": N, "expectedStars": S, "shots": [{"downFrame": F, "aim": [x, y], "upFrame": R}]}</c>,
/// or for a grenade level <c>"throws": [{"downFrame": F, "drag": [dx, dy], "upFrame": R}]</c> in place
/// of the shots. The game only needs the shots or throws; a file that is missing, not of that shape,
/// holds both lists or neither, or holds values out of range (frames out of order or beyond
/// <see cref="MaxFrame"/>, aims not finite or beyond <see cref="MaxCoordinate"/>, drags longer than
/// a finger can draw, more than <see cref="MaxShots"/> entries) gives no hint rather than a wrong one.
/// </summary>
public static class LevelSolutionReader
{
    public const int MaxShots = 64;
    public const int MaxFrame = 36_000;
    public const float MaxCoordinate = 1000f;

    /// <summary>The longest drag read: the thrower's limit, with room for the rounding of a stored drag of exactly that length.</summary>
    public const float MaxDrag = GrenadeThrowingInputController.inputSize * 1.0001f;

    public static string ResourcePath(int absoluteLevelId) =>
        "Levels/Level" + absoluteLevelId.ToString(CultureInfo.InvariantCulture) + ".solution";

    /// <summary>The shots (or throws) of the level's solution through the content, or null when it has none that can be trusted.</summary>
    public static IReadOnlyList<HintShot>? Load(int absoluteLevelId)
    {
        var engine = EngineContext.Current;
        var asset = engine?.Resources.Load<TextAsset>(ResourcePath(absoluteLevelId));
        return asset is null ? null : Parse(asset.Text, out _);
    }

    /// <summary>The shots, or the throws (<see cref="HintShot.Thrown"/>), or null with the reason in <paramref name="problem"/>.</summary>
    public static IReadOnlyList<HintShot>? Parse(string json, out string problem)
    {
        problem = "";
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions
            {
                CommentHandling = JsonCommentHandling.Skip,
                AllowTrailingCommas = true,
                MaxDepth = 8,
            });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                problem = "no list of shots or throws";
                return null;
            }
            var hasShots = root.TryGetProperty("shots", out var bolts);
            var hasThrows = root.TryGetProperty("throws", out var throws);
            if (hasShots == hasThrows)
            {
                // a level has one kind of wizard, so a file with both lists is not to be guessed at
                problem = hasShots ? "both shots and throws" : "no list of shots or throws";
                return null;
            }
            var list = hasShots ? bolts : throws;
            var kind = hasShots ? "shot" : "throw";
            var vector = hasShots ? "aim" : "drag";
            if (list.ValueKind != JsonValueKind.Array)
            {
                problem = "no list of " + kind + "s";
                return null;
            }
            if (list.GetArrayLength() is 0 or > MaxShots)
            {
                problem = "the " + kind + "s number " + list.GetArrayLength() + ", not 1 to " + MaxShots;
                return null;
            }
            var shots = new List<HintShot>(list.GetArrayLength());
            var last = -1;
            foreach (var s in list.EnumerateArray())
            {
                if (s.ValueKind != JsonValueKind.Object
                    || !s.TryGetProperty("downFrame", out var down) || down.ValueKind != JsonValueKind.Number || !down.TryGetInt32(out var downFrame)
                    || !s.TryGetProperty("upFrame", out var up) || up.ValueKind != JsonValueKind.Number || !up.TryGetInt32(out var upFrame)
                    || !s.TryGetProperty(vector, out var aim) || aim.ValueKind != JsonValueKind.Array || aim.GetArrayLength() != 2
                    || aim[0].ValueKind != JsonValueKind.Number || aim[1].ValueKind != JsonValueKind.Number
                    || !aim[0].TryGetSingle(out var x) || !aim[1].TryGetSingle(out var y))
                {
                    problem = kind + " " + shots.Count + " is not {downFrame, " + vector + ": [x, y], upFrame}";
                    return null;
                }
                if (downFrame <= last || upFrame < downFrame || upFrame > MaxFrame)
                {
                    problem = kind + " " + shots.Count + " has its frames out of order or range";
                    return null;
                }
                if (!float.IsFinite(x) || !float.IsFinite(y) || MathF.Abs(x) > MaxCoordinate || MathF.Abs(y) > MaxCoordinate)
                {
                    problem = kind + " " + shots.Count + " aims out of range";
                    return null;
                }
                if (hasThrows && new Vector2(x, y).Length() > MaxDrag)
                {
                    problem = "throw " + shots.Count + " drags further than " + GrenadeThrowingInputController.inputSize;
                    return null;
                }
                last = upFrame;
                shots.Add(new HintShot(downFrame, new Vector2(x, y), upFrame, Thrown: hasThrows));
            }
            return shots;
        }
        catch (JsonException e)
        {
            problem = "not JSON (" + e.Message + ")";
            return null;
        }
    }
}
