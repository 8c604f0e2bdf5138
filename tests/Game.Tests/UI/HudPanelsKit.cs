/*
 * Gives the UI tests common ways to spawn templates, find objects and read their parts, pick the
 * current level, and count events or sounds. Most helpers reach the running game through a
 * GameHost or static instances, so a host must exist before they are called. Lookups fail with an
 * exception when something is missing, so a renamed template child shows up at once.
 */
using Engine;
using Engine.Audio;
using Engine.Content;
using Engine.Rendering;
using Engine.UI;
using Game.Audio;
using Game.Core;
using Game.Levels;
using Game.Play;

namespace Game.Tests.UI;

/// <summary>Shared steps of the HUD, banner, tutorial and end-panel tests, on the game's real templates.</summary>
internal static class HudPanelsKit
{
    public static GameObject Spawn(GameHost game, string path) =>
        game.Engine.Resources.Require<Template>(path).Instantiate();

    /// <summary>The descendant at a slash-separated path of child names.</summary>
    public static GameObject At(GameObject root, string path)
    {
        var current = root.Transform;
        foreach (var name in path.Split('/'))
        {
            // The search covers direct children only, one path segment at a time, and does not
            // stop at a match: if two siblings share a name, the last one is taken.
            Transform? next = null;
            for (var i = 0; i < current.ChildCount; i++)
            {
                if (current.GetChild(i).GameObject.Name == name)
                    next = current.GetChild(i);
            }
            current = next ?? throw new InvalidOperationException("no " + name + " under " + current.GameObject.Name);
        }
        return current.GameObject;
    }

    public static Button ButtonAt(GameObject root, string path) => At(root, path).GetComponent<Button>()!;

    public static string TextAt(GameObject root, string path) => At(root, path).GetComponent<Text>()!.Content;

    /// <summary>
    /// Replaces the whole game data with a new Standard-mode one, so call it before spawning
    /// anything that reads the current level.
    /// </summary>
    public static void ChooseLevel(int absoluteId, int worldId, int levelId, int golden = 0) =>
        Globals.instance!.gameData = new SinglePlayerGameData(GameMode.Standard, new LevelData(absoluteId, worldId, levelId, golden));

    public static BulletSprites LightningSprites(GameHost game) => new()
    {
        bulletType = BulletType.LightningBolt,
        normalBulletSprite = game.Engine.Resources.Load<Sprite>("Sprites/Bullets:lightning_icon"),
        goldBulletSprite = game.Engine.Resources.Load<Sprite>("Sprites/Bullets:lightning_icon_gold"),
        levelInfoSprite = game.Engine.Resources.Load<Sprite>("Sprites/Bullets:lightning_banner"),
    };

    /// <summary>Counts the raises of a parameterless channel; dispose to stop listening.</summary>
    public sealed class Counter : IDisposable
    {
        private readonly Observable.Subject _channel;
        private readonly Action _listener;

        public Counter(Observable.Subject channel)
        {
            _channel = channel;
            // The delegate is stored because Dispose must unregister the very same one; raises
            // before construction are not counted.
            _listener = () => Count++;
            channel.Register(_listener);
        }

        public int Count { get; private set; }

        public void Dispose() => _channel.Unregister(_listener);
    }

    /// <summary>Effects that started playing, in order, seen by looking at the sound pool every frame.</summary>
    public static List<string> StepRecordingSounds(GameHost game, float seconds, string prefix)
    {
        var heard = new List<string>();
        var playing = new HashSet<AudioSource>();
        // Rounds up to whole frames at 60 per second: 0.51 s is 30.6 frames, so 31 are stepped.
        var frames = (int)MathF.Ceiling(seconds * 60f);
        for (var f = 0; f < frames; f++)
        {
            game.Step();
            foreach (var source in AudioController.instance!.soundObjects)
            {
                var name = source.GameObject.Name;
                if (source.IsPlaying && name.StartsWith(prefix, StringComparison.Ordinal))
                {
                    // Add returns true only on the first frame a source is seen playing, so a long
                    // sound is listed once. A matching sound already playing when the method is
                    // called is listed on the first frame.
                    if (playing.Add(source))
                        heard.Add(name);
                }
                else
                {
                    // Forgetting a source once it stops, or carries a name without the prefix,
                    // lets a reused source be heard again. Sounds that start in the same frame are
                    // listed in pool order.
                    playing.Remove(source);
                }
            }
        }
        return heard;
    }
}
