/*
 * Fills the engine's world with a fixed, repeatable load for measuring the desktop renderer. Build
 * runs once, when the host raises Started, and first has Atlas paint a four-cell texture in
 * memory, so no content files are needed. Sprites, particles and button panels then draw from that
 * one texture, while the polygon, line and text exercise other kinds of drawing. After that only
 * the Spin components here change anything from frame to frame. The counts are public because the
 * report prints them.
 */
using System.Numerics;
using Engine;
using Engine.MonoGame;
using Engine.Particles;
using Engine.Rendering;
using Engine.UI;

namespace Desktop.Bench;

/// <summary>
/// The frame the benchmark draws: 500 turning sprites cut from one atlas, a looping particle
/// system holding about 300 particles, a wall and an aim line, and a canvas of 40 labelled buttons.
/// </summary>
internal static class BenchScene
{
    public const int Sprites = 500;
    public const int Particles = 300;
    public const int Widgets = 40;

    public static void Build()
    {
        SpriteAtlas atlas = Atlas();

        var cameraObject = new GameObject("Main Camera") { Tag = "MainCamera" };
        cameraObject.AddComponent<Camera>().OrthographicSize = 9.6f;

        // The fixed seed gives the same positions and scales on each run, so results can be
        // compared. Adding or reordering NextDouble calls changes the whole layout after that
        // point.
        var random = new Random(7);
        for (int i = 0; i < Sprites; i++)
        {
            var go = new GameObject("Sprite");
            go.Transform.Position = new Vector2(-5f + ((float)random.NextDouble() * 10f), -9f + ((float)random.NextDouble() * 18f));
            go.Transform.LocalScale = new Vector2(0.4f + ((float)random.NextDouble() * 0.6f));
            SpriteRenderer renderer = go.AddComponent<SpriteRenderer>();
            renderer.Sprite = atlas.Sprites[i % atlas.Count];
            renderer.FlipX = i % 3 == 0;
            // Speeds run from -90 to 89 degrees per second and repeat after 180 sprites. Sprites
            // 90, 270 and 450 get 0 and stand still.
            go.AddComponent<Spin>().DegreesPerSecond = -90f + (i % 180);
        }

        var wall = new GameObject("Wall");
        PolygonRenderer polygon = wall.AddComponent<PolygonRenderer>();
        // The outline is concave: a notch 2 wide and 1 deep is cut into the top edge, so filling
        // it takes more than a simple fan from the first corner.
        polygon.Points = [new(-4, -1), new(4, -1), new(4, 1), new(1, 1), new(1, 0), new(-1, 0), new(-1, 1), new(-4, 1)];
        polygon.FillColor = new Color(0.3f, 0.35f, 0.5f);
        polygon.SortingOrder = -1;

        var aim = new GameObject("Aim");
        LineRenderer line = aim.AddComponent<LineRenderer>();
        line.SetPositions([new Vector2(0, -8), new Vector2(2, -2), new Vector2(4, 3)]);
        line.StartWidth = 0.2f;
        line.EndWidth = 0.05f;
        line.SortingOrder = 5;

        var sparks = new GameObject("Sparks");
        ParticleSystem particles = sparks.AddComponent<ParticleSystem>();
        particles.Sprite = atlas.Sprites[0];
        particles.MaxParticles = Particles;
        particles.StartLifetime = 1f;
        // 300 particles a second, each living 1 second, settle at about 300 alive, which is also
        // the cap. The system needs about a second of game time to fill up.
        particles.RateOverTime = Particles;
        particles.StartSpeed = new ParticleRange(1f, 4f);
        particles.StartSize = new ParticleRange(0.1f, 0.3f);
        particles.GravityModifier = 0.3f;
        particles.SimulationSpace = ParticleSimulationSpace.World;
        particles.ColorOverLifetime = new ColorGradient(new GradientKey(0f, Color.White), new GradientKey(1f, new Color(1f, 1f, 1f, 0f)));
        particles.SortingOrder = 10;

        GameObject canvas = GameObject.CreateUi("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        for (int i = 0; i < Widgets; i++)
        {
            // Four columns by ten rows. Button 39 lands in column 3, row 9, at x = 40 + 765 = 805
            // and y = -40 - 1620 = -1660; y is negative because the anchor is the top edge.
            int column = i % 4;
            int row = i / 4;
            GameObject button = GameObject.CreateUi("Button " + i);
            button.Transform.SetParent(canvas.Transform, worldPositionStays: false);
            RectTransform rect = button.RectTransform!;
            rect.AnchorMin = rect.AnchorMax = new Vector2(0f, 1f);
            rect.Pivot = new Vector2(0f, 1f);
            rect.AnchoredPosition = new Vector2(40 + (column * 255), -40 - (row * 180));
            rect.SizeDelta = new Vector2(235, 160);
            Image image = button.AddComponent<Image>();
            // Index 3 is the bordered panel cell, the one sprite here made for slicing, so this
            // depends on the order of the list in Atlas.
            image.Sprite = atlas.Sprites[3];
            image.Type = ImageType.Sliced;
            button.AddComponent<Button>();

            GameObject label = GameObject.CreateUi("Label");
            label.Transform.SetParent(button.Transform, worldPositionStays: false);
            RectTransform labelRect = label.RectTransform!;
            labelRect.AnchorMin = Vector2.Zero;
            labelRect.AnchorMax = Vector2.One;
            labelRect.SizeDelta = Vector2.Zero;
            Text text = label.AddComponent<Text>();
            text.Content = "Level " + (i + 1);
            text.FontSize = 44f;
            text.Alignment = TextAnchor.MiddleCenter;
            text.Color = new Color(0.2f, 0.1f, 0.3f);
            text.RaycastTarget = false;
        }
    }

    private static SpriteAtlas Atlas()
    {
        const int cell = 32;
        const int width = cell * 4;
        var rgba = new byte[width * cell * 4];
        for (int y = 0; y < cell; y++)
        {
            for (int x = 0; x < width; x++)
            {
                // Four bytes per pixel, rows one after another: x = 33, y = 1 gives (128 + 33) * 4
                // = 644.
                int i = ((y * width) + x) * 4;
                // Cells 0, 1 and 2 each raise a different channel (red, green, blue); cell 3
                // matches none of the tests and keeps the base colour 90, 100, 140.
                int c = x / cell;
                rgba[i] = (byte)(c == 0 ? 240 : 90);
                rgba[i + 1] = (byte)(c == 1 ? 220 : 100);
                rgba[i + 2] = (byte)(c == 2 ? 240 : 140);
                rgba[i + 3] = 255;
            }
        }

        TextureRef texture = TextureRef.FromEncodedBytes("BenchAtlas", PngWriter.Encode(rgba, width, cell));
        return new SpriteAtlas("BenchAtlas", texture,
        [
            new Sprite("a", texture, 0, 0, cell, cell, pixelsPerUnit: cell),
            new Sprite("b", texture, cell, 0, cell, cell, pixelsPerUnit: cell),
            new Sprite("c", texture, cell * 2, 0, cell, cell, pixelsPerUnit: cell),
            new Sprite("panel", texture, cell * 3, 0, cell, cell, border: new Vector4(8, 8, 8, 8), pixelsPerUnit: cell),
        ]);
    }

    private sealed class Spin : Component
    {
        public float DegreesPerSecond;

        /// <summary>
        /// Scaling by the frame's time keeps the turning speed independent of the frame rate.
        /// </summary>
        protected override void OnUpdate() => Transform.LocalRotation += DegreesPerSecond * Time.DeltaTime;
    }
}
