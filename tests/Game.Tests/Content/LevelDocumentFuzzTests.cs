/*
 * Damages each shipped level many times and runs all the results through one shared game host.
 * Mutate returns the damaged text with a short description, the overlay stores it under a path of
 * its own, and Run loads, builds and steps it on a worker thread, so that a hang fails the test
 * instead of blocking it. Escaped exceptions are collected and reported together after the last
 * case, followed by checks on the tally of refused and played cases and on the warnings logged
 * along the way.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Engine;
using Engine.Content;
using Game.Tests.Levels;

namespace Game.Tests.Content;

/// <summary>
/// Every shipped level document, damaged at random (values of the wrong kind or absurd size,
/// parts removed, doubled or swapped, keys added, bytes cut), is loaded and, when it loads,
/// built and run for a few frames. A damaged document must be refused with a load error or play
/// on; nothing may escape as an exception, and nothing may hang.
/// </summary>
[Collection(GameStateCollection.Name)]
public sealed partial class LevelDocumentFuzzTests
{
    private const int MutationsPerLevel = 40;
    private const int FramesPerCase = 10;

    // far beyond what one case takes; only a hang comes near it
    private static readonly TimeSpan HangLimit = TimeSpan.FromSeconds(60);

    /// <summary>
    /// Without these options JsonNode.Parse throws on a comment or a trailing comma, and a shipped
    /// level using either would fail in Mutate before the loader saw it.
    /// </summary>
    private static readonly JsonDocumentOptions ContentJson = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>
    /// Kept as text because some of them fit no number type: 1e400 overflows a double. Others sit
    /// just past a limit, such as 2147483648, one above the largest int, and 1e39, above the
    /// largest float.
    /// </summary>
    private static readonly string[] Numbers = ["-1e9", "1e39", "0", "-1", "1e6", "999999", "2147483648", "-0.0001", "3.5", "1e400", "-1e999", "1e-45"];

    /// <summary>
    /// Factories instead of ready nodes: a JsonNode can have only one parent, so a shared instance
    /// would throw when it was put into a second document.
    /// </summary>
    private static readonly Func<JsonNode?>[] Values =
    [
        () => JsonValue.Create("x"), () => JsonValue.Create(""), () => null, () => JsonValue.Create(true), () => new JsonArray(),
        () => new JsonObject(), () => JsonValue.Create(12), () => JsonValue.Create("../../x"), () => JsonValue.Create("Levels/Level1"),
        () => JsonValue.Create("Scenes/GameRoom"), () => new JsonArray(JsonValue.Create(1e9), JsonValue.Create(-1e9)),
    ];

    [Fact]
    public void Damaged_level_documents_are_refused_cleanly_or_play_and_never_crash_or_hang()
    {
        // The sort matters because the file system promises no order, and the order decides which
        // random draws fall on which level.
        var levels = Directory.GetFiles(ContentFiles.PathOf("Levels"), "*.template.json").Order(StringComparer.Ordinal).ToArray();
        Assert.NotEmpty(levels);
        using var content = new ContentOverlay();
        using var game = new GameHost();
        game.Engine.Resources.ContentRoot = content.Root;
        using var log = new LogRecorder(game.Engine);
        // The fixed seed makes a failing case repeatable. All cases draw from this one generator,
        // so adding or removing a single draw in Mutate changes every case after it.
        var rng = new Random(1225);
        int cases = 0, refused = 0, played = 0;
        var crashes = new List<string>();

        foreach (var level in levels)
        {
            var shipped = File.ReadAllText(level);
            for (var m = 0; m < MutationsPerLevel; m++)
            {
                var (text, what) = Mutate(shipped, rng);
                var path = $"Fuzz/Case{cases}";
                content.Write(path + ".template.json", text);
                var label = $"case {cases} ({Path.GetFileName(level)}: {what})";
                cases++;

                string? outcome = null;
                Exception? escaped = null;
                // An exception left uncaught on a thread ends the process, so it is carried out in
                // a captured variable. The test thread only waits meanwhile, which leaves one
                // thread at a time working on the game. The stack is set to 8 << 20 bytes, 8 MiB,
                // so the depth available does not depend on the platform's default.
                var worker = new Thread(
                    () =>
                    {
                        game.Engine.MakeCurrent();
                        try
                        {
                            outcome = Run(game, path);
                        }
                        catch (Exception e)
                        {
                            escaped = e;
                        }
                    },
                    maxStackSize: 8 << 20);
                worker.Start();

                // A hang stops the whole test here, as the stuck worker still holds the shared
                // game. Once Join has returned true, the two captured variables are final and can
                // be read without a lock.
                Assert.True(worker.Join(HangLimit), $"{label} hung");
                if (escaped is not null)
                    crashes.Add($"{label}: {escaped}");
                else if (outcome == "refused")
                    refused++;
                else
                    played++;
            }
        }

        // The workers made the engine current on their own threads; the test thread does the same
        // before the final checks and the disposal of the host.
        game.Engine.MakeCurrent();
        Assert.True(crashes.Count == 0, string.Join("\n\n", crashes));
        // With 10 levels there are 400 cases, and the range check that follows then accepts 80 to
        // 360 refusals, both ends included.
        Assert.Equal(levels.Length * MutationsPerLevel, refused + played);
        // the mix shows both sides were tried: damage the loader catches, and damage that still plays
        Assert.InRange(refused, cases / 5, cases - (cases / 10));
        // a hook that throws on a value the loader let through is a crash of that part of the level
        var faults = log.Warnings.Where(m => m.Contains(" threw: ", StringComparison.Ordinal)).ToList();
        Assert.True(faults.Count == 0, string.Join("\n\n", faults));
    }

    /// <summary>
    /// Loading comes first and on its own, so that only a ContentLoadException from Require counts
    /// as a refusal. Any other exception, from loading, building or stepping, leaves this method
    /// and is recorded by the worker as a crash.
    /// </summary>
    private static string Run(GameHost game, string path)
    {
        var resources = game.Engine.Resources;
        try
        {
            resources.Require<Template>(path);
        }
        catch (ContentLoadException e)
        {
            // A refusal must open with the file and a JSON path, which starts at $. If it does
            // not, the failed assertion is itself an exception and the case ends up among the
            // crashes.
            Assert.StartsWith(path + ".template.json: $", e.Message);
            return "refused";
        }

        // Remembering the roots from before the build lets the cleanup find everything the level
        // put at the top of the scene, not just its own root. Leftovers would keep running during
        // later cases in the same host.
        var before = game.Engine.Scenes.ActiveScene.GetRootObjects().ToHashSet();
        var root = resources.Instantiate(path);
        game.Step(FramesPerCase);
        foreach (var left in game.Engine.Scenes.ActiveScene.GetRootObjects())
        {
            if (!before.Contains(left))
                GameObject.Destroy(left);
        }
        // The extra step moves the engine past the destruction while still inside this case, so an
        // exception there is charged to this label and not to the next one.
        game.Step();
        return root is null ? "refused" : "played";
    }

    /// <summary>
    /// One case in four damages the raw text, which can break the JSON syntax. The others change
    /// the parsed tree and write it out again as well-formed JSON, so they get past the parser and
    /// reach the checks behind it.
    /// </summary>
    private static (string Text, string What) Mutate(string shipped, Random rng)
    {
        if (rng.Next(4) == 0)
            return MutateText(shipped, rng);

        var root = JsonNode.Parse(shipped, documentOptions: ContentJson)!;
        var nodes = new List<JsonNode>();
        Collect(root, nodes);
        var target = nodes[rng.Next(nodes.Count)];
        // Taken before any change, since a node that has been replaced or removed no longer has a
        // parent to derive its path from.
        var where = target.GetPath();
        string what;
        // Draws whose condition fails end in the default branch: 0 when the document has no
        // numbers, 3 when the target is not an array element, and 4 when the two nodes overlap.
        // Draw 5 goes there directly.
        switch (rng.Next(6))
        {
            case 0 when nodes.Any(n => n is JsonValue v && v.GetValueKind() == JsonValueKind.Number):
                var numbers = nodes.Where(n => n is JsonValue v && v.GetValueKind() == JsonValueKind.Number).ToList();
                var number = numbers[rng.Next(numbers.Count)];
                var literal = Numbers[rng.Next(Numbers.Length)];
                // a placeholder survives serialising; the literal goes in as text, since 1e400 is no double
                Replace(number, JsonValue.Create("@@number@@"));
                return (root.ToJsonString().Replace("\"@@number@@\"", literal, StringComparison.Ordinal), $"{number.GetPath()} = {literal}");
            case 1:
                // JSON null is a plain C# null in this tree, hence the null handling in the
                // description.
                var value = Values[rng.Next(Values.Length)]();
                what = $"{where} = {value?.ToJsonString() ?? "null"}";
                Replace(target, value);
                break;
            case 2:
                what = $"{where} removed";
                Remove(target);
                break;
            case 3 when target.Parent is JsonArray array:
                what = $"{where} doubled";
                // The copy goes in front of the original: doubling b in [a, b] gives [a, b, b]. It
                // has to be a clone because the original keeps its parent.
                array.Insert(array.IndexOf(target), target.DeepClone());
                break;
            case 4:
                var other = nodes[rng.Next(nodes.Count)];
                if (other == target || IsAncestor(target, other) || IsAncestor(other, target))
                    goto default;
                what = $"{where} = copy of {other.GetPath()}";
                Replace(target, other.DeepClone());
                break;
            default:
                // Picks the target if it is an object, else its parent if that is one, else the
                // root. An element of a coordinate array therefore puts the key on the root.
                var obj = target as JsonObject ?? target.Parent as JsonObject ?? (JsonObject)root;
                what = $"{obj.GetPath()}.bogus added";
                obj["bogus"] = 1;
                break;
        }
        return (root.ToJsonString(), what);
    }

    private static (string Text, string What) MutateText(string text, Random rng)
    {
        // The position runs from 0 to the last character, so the text must not be empty.
        var at = rng.Next(text.Length);
        switch (rng.Next(4))
        {
            case 0:
                // Cuts 1 to 8 characters, limited to what is left: at position 97 of 100, a draw
                // of 8 removes 3.
                var length = Math.Min(1 + rng.Next(8), text.Length - at);
                return (text.Remove(at, length), $"{length} characters cut at {at}");
            case 1:
                // 13 is the number of characters in the string and has to change with it.
                var ch = "{}[],:\"0e.-/*"[rng.Next(13)];
                return (text.Insert(at, ch.ToString()), $"'{ch}' put in at {at}");
            case 2:
                return (text[..at], $"cut off at {at}");
            default:
                // At least one number must be present, or indexing the matches throws.
                var matches = NumberToken().Matches(text);
                var hit = matches[rng.Next(matches.Count)];
                var literal = Numbers[rng.Next(Numbers.Length)];
                return (text[..hit.Index] + literal + text[(hit.Index + hit.Length)..], $"number at {hit.Index} = {literal}");
        }
    }

    /// <summary>
    /// Lists parents before their children, with the root first. JSON nulls have no node object, so
    /// they are never chosen as a target.
    /// </summary>
    private static void Collect(JsonNode node, List<JsonNode> into)
    {
        into.Add(node);
        if (node is JsonObject o)
        {
            foreach (var (_, child) in o)
            {
                if (child is not null)
                    Collect(child, into);
            }
        }
        else if (node is JsonArray a)
        {
            foreach (var child in a)
            {
                if (child is not null)
                    Collect(child, into);
            }
        }
    }

    /// <summary>
    /// The new value must not have a parent yet, or the assignment throws; callers pass fresh or
    /// cloned nodes. The root has no parent, matches neither case and stays as it is.
    /// </summary>
    private static void Replace(JsonNode node, JsonNode? with)
    {
        switch (node.Parent)
        {
            case JsonObject o:
                o[node.GetPropertyName()] = with;
                break;
            case JsonArray a:
                a[a.IndexOf(node)] = with;
                break;
        }
    }

    private static void Remove(JsonNode node)
    {
        switch (node.Parent)
        {
            case JsonObject o:
                o.Remove(node.GetPropertyName());
                break;
            case JsonArray a:
                a.Remove(node);
                break;
        }
    }

    /// <summary>
    /// The walk starts at the parent, so a node is not its own ancestor; the caller compares for
    /// equality separately.
    /// </summary>
    private static bool IsAncestor(JsonNode maybe, JsonNode of)
    {
        for (var n = of.Parent; n is not null; n = n.Parent)
        {
            if (n == maybe)
                return true;
        }
        return false;
    }

    /// <summary>
    /// The word boundary skips digits glued to letters, as in Level1, but a number standing alone
    /// inside a string does match. In -3.4 the sign and the fraction are part of the match.
    /// </summary>
    [GeneratedRegex(@"-?\b\d+(\.\d+)?")]
    private static partial Regex NumberToken();
}
