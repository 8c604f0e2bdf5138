using System.Numerics;
using Engine;
using Engine.MonoGame;
using Engine.Particles;
using Engine.Rendering;
using Engine.UI;
using XColor = Microsoft.Xna.Framework.Color;

namespace Desktop.Tests.Probes;

/// <summary>
/// An engine scene that uses every renderer of the desktop host, laid out so that the window tests
/// can check pixels at the places named here. Positions are virtual-screen pixels with y down
/// (as screenshots read); the camera shows 100 of them per world unit, centred on the screen.
/// </summary>
internal static class HostScene
{
    public const string English = "Ricochet Wizard";
    public const string Polish = "Zażółć gęślą jaźń";

    public static readonly XColor Background = new(30, 30, 60);
    public static readonly XColor Red = new(230, 30, 30);
    public static readonly XColor Green = new(30, 200, 40);
    public static readonly XColor Blue = new(40, 60, 230);
    public static readonly XColor Yellow = new(250, 220, 40);
    public static readonly XColor Magenta = new(255, 0, 255);
    public static readonly XColor White = new(255, 255, 255);
    public static readonly XColor PolygonColor = new(255, 160, 0);
    public static readonly XColor EdgeColor = new(250, 250, 120);
    public static readonly XColor LineStart = new(0, 255, 255);
    public static readonly XColor LineEnd = new(255, 255, 0);
    public static readonly XColor ParticleColor = new(255, 128, 0);
    public static readonly XColor ButtonColor = new(180, 60, 200);
    public static readonly XColor MaskedColor = new(0, 200, 0);
    public static readonly XColor PictureColor = new(220, 90, 30);
    public static readonly XColor DissolveEdge = new(0, 255, 0);
    public static readonly XColor BurstBack = new(20, 90, 140);
    public static readonly XColor BurstColor = new(255, 240, 120);
    public static readonly XColor BurstCover = new(120, 20, 20);

    /// <summary>A grid of small sprites whose neighbours come from two different atlases.</summary>
    public const int GridColumns = 20;
    public const int GridRows = 3;

    /// <summary>A U opening downwards, in virtual pixels: its notch is outside the polygon.</summary>
    public static readonly Vector2[] UShape =
    [
        new(100, 450), new(980, 450), new(980, 750), new(700, 750),
        new(700, 560), new(380, 560), new(380, 750), new(100, 750),
    ];

    public const float LineY = 820f;
    public const float LineWidth = 40f;

    /// <summary>A tiled sprite 250 × 80 pixels centred here: left edge at x = 415.</summary>
    public static readonly Vector2 TiledCentre = new(540, 230);

    public static readonly Vector2 ParticleCentre = new(850, 1000);
    public static readonly Vector2 WorldTextCentre = new(270, 1000);

    // UI rects: left, top, width, height in virtual pixels (y down)
    public static readonly (float X, float Y, float W, float H) EnglishRect = (560, 1100, 480, 70);
    public static readonly (float X, float Y, float W, float H) PolishRect = (560, 1180, 480, 70);
    public static readonly (float X, float Y, float W, float H) ButtonRect = (560, 1320, 440, 100);
    public static readonly (float X, float Y, float W, float H) MaskRect = (60, 1100, 400, 100);
    public static readonly (float X, float Y, float W, float H) PreviewRect = (60, 1260, 200, 200);
    public static readonly (float X, float Y, float W, float H) FillRect = (600, 1440, 400, 40);
    public static readonly (float X, float Y, float W, float H) RadialRect = (800, 1550, 200, 200);
    public static readonly (float X, float Y, float W, float H) PictureRect = (60, 1500, 400, 300);

    /// <summary>
    /// A masked panel with an image, then a particle burst on the canvas (a disc wider than the
    /// panel), then a cover image over the panel's right end: the burst lies over the image before
    /// it, under the one after it, and inside the mask.
    /// </summary>
    public static readonly (float X, float Y, float W, float H) BurstRect = (500, 1540, 240, 220);
    public static readonly (float X, float Y, float W, float H) BurstCoverRect = (160, 0, 80, 220);

    /// <summary>A blue world sprite under the dissolving picture, 100 pixels square.</summary>
    public static readonly Vector2 UnderPicture = new(260, 1650);

    public static Vector2 GridCell(int column, int row) => new(60 + (column * 50), 60 + (row * 50));

    public static UiDissolve Build()
    {
        SpriteAtlas atlasA = Atlas("A", [Red, Blue, White, Magenta]);
        SpriteAtlas atlasB = Atlas("B", [Green, Yellow, White, Magenta]);

        var cameraObject = new GameObject("Main Camera") { Tag = "MainCamera" };
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = 9.6f;
        camera.BackgroundColor = ToEngine(Background);

        for (int row = 0; row < GridRows; row++)
        {
            for (int column = 0; column < GridColumns; column++)
            {
                // neighbours in drawing order alternate between the atlases
                SpriteAtlas atlas = (row + column) % 2 == 0 ? atlasA : atlasB;
                Sprite(atlas.Sprites[0], GridCell(column, row), 0.3f);
            }
        }

        // 9-sliced: a 3 × 1 unit panel whose 4-texel border (25 pixels here) stays unstretched
        SpriteRenderer sliced = Sprite(atlasA.GetSprite("frame")!, new Vector2(270, 330), 1f);
        sliced.DrawMode = SpriteDrawMode.Sliced;
        sliced.Size = new Vector2(3f, 1f);

        // magenta on the left, white on the right, flipped
        Sprite(atlasA.GetSprite("halves")!, new Vector2(700, 330), 1f).FlipX = true;

        // tiled 2.5 × 0.8 units from its bottom-left: two whole copies, then half a one
        SpriteRenderer tiled = Sprite(atlasA.GetSprite("halves")!, TiledCentre, 1f);
        tiled.DrawMode = SpriteDrawMode.Tiled;
        tiled.Size = new Vector2(2.5f, 0.8f);

        var wall = new GameObject("Wall");
        PolygonRenderer polygon = wall.AddComponent<PolygonRenderer>();
        polygon.Points = UShape.Select(World).ToArray();
        polygon.FillColor = ToEngine(PolygonColor);
        polygon.EdgeColor = ToEngine(EdgeColor);
        polygon.EdgeWidth = 0.1f;

        var lineObject = new GameObject("Line");
        LineRenderer line = lineObject.AddComponent<LineRenderer>();
        line.SetPositions([World(new Vector2(100, LineY)), World(new Vector2(980, LineY))]);
        line.StartWidth = line.EndWidth = LineWidth / 100f;
        line.StartColor = ToEngine(LineStart);
        line.EndColor = ToEngine(LineEnd);

        var sparks = new GameObject("Sparks");
        sparks.Transform.Position = World(ParticleCentre);
        ParticleSystem particles = sparks.AddComponent<ParticleSystem>();
        particles.PlayOnAwake = false;
        particles.SimulationSpace = ParticleSimulationSpace.World;
        particles.StartSpeed = 0f;
        particles.StartLifetime = 1000f;
        particles.StartSize = 0.15f;
        particles.StartColor = ToEngine(ParticleColor);
        particles.ShapeRadius = 0.5f;
        particles.MaxParticles = 300;
        particles.Emit(300);

        var label = new GameObject("Label");
        label.Transform.Position = World(WorldTextCentre);
        TextRenderer text = label.AddComponent<TextRenderer>();
        text.Text = "World";
        text.FontSize = 0.8f;
        text.Color = ToEngine(White);

        Sprite(atlasA.Sprites[1], UnderPicture, 1f);

        // a camera off to the side whose picture the UI shows: red above green
        Sprite(atlasA.Sprites[0], new Vector2(540, 960) + new Vector2(2000, -50), 1f);
        Sprite(atlasB.Sprites[0], new Vector2(540, 960) + new Vector2(2000, 50), 1f);
        var previewObject = new GameObject("Preview Camera");
        previewObject.Transform.Position = new Vector2(20f, 0f);
        Camera preview = previewObject.AddComponent<Camera>();
        preview.OrthographicSize = 1f;
        preview.BackgroundColor = ToEngine(Background);
        preview.TargetTexture = new RenderTargetRef(128, 128);
        preview.Depth = -1;

        BuildUi(preview.TargetTexture);
        return BuildDissolve();
    }

    public static Vector2 World(Vector2 virtualPixel) => new((virtualPixel.X - 540f) / 100f, (960f - virtualPixel.Y) / 100f);

    private static Color ToEngine(XColor c) => new(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);

    private static SpriteRenderer Sprite(Sprite sprite, Vector2 at, float scale)
    {
        var go = new GameObject(sprite.Name);
        go.Transform.Position = World(at);
        go.Transform.LocalScale = new Vector2(scale, scale);
        SpriteRenderer renderer = go.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        return renderer;
    }

    /// <summary>
    /// 16-texel cells, 16 texels per unit (100 pixels on screen): two flat colours, a framed cell
    /// (a blue border of 4 around yellow, for slicing) and a two-coloured one (magenta | white).
    /// </summary>
    private static SpriteAtlas Atlas(string name, XColor[] colours)
    {
        const int cell = 16;
        const int width = cell * 4;
        var rgba = new byte[width * cell * 4];
        for (int y = 0; y < cell; y++)
        {
            for (int x = 0; x < width; x++)
            {
                int u = x % cell;
                XColor c = (x / cell) switch
                {
                    0 => colours[0],
                    1 => colours[1],
                    2 => u < 4 || u >= 12 || y < 4 || y >= 12 ? Blue : Yellow,
                    _ => u < 8 ? colours[3] : colours[2],
                };
                int i = ((y * width) + x) * 4;
                rgba[i] = c.R;
                rgba[i + 1] = c.G;
                rgba[i + 2] = c.B;
                rgba[i + 3] = 255;
            }
        }

        TextureRef texture = TextureRef.FromEncodedBytes(name, PngWriter.Encode(rgba, width, cell));
        return new SpriteAtlas(name, texture,
        [
            new Sprite("first", texture, 0, 0, cell, cell, pixelsPerUnit: cell),
            new Sprite("second", texture, cell, 0, cell, cell, pixelsPerUnit: cell),
            new Sprite("frame", texture, cell * 2, 0, cell, cell, border: new Vector4(4, 4, 4, 4), pixelsPerUnit: cell),
            new Sprite("halves", texture, cell * 3, 0, cell, cell, pixelsPerUnit: cell),
        ]);
    }

    private static void BuildUi(RenderTargetRef preview)
    {
        Transform canvas = Canvas("Canvas", 0);

        Text english = Rect("English", canvas, EnglishRect).GameObject.AddComponent<Text>();
        english.Content = English;
        english.FontSize = 56f;

        Text polish = Rect("Polish", canvas, PolishRect).GameObject.AddComponent<Text>();
        polish.Content = Polish;
        polish.FontSize = 56f;

        RectTransform button = Rect("Button", canvas, ButtonRect);
        button.GameObject.AddComponent<Image>().Color = ToEngine(ButtonColor);
        button.GameObject.AddComponent<Button>();
        RectTransform caption = Rect("Caption", button, (0, 0, ButtonRect.W, ButtonRect.H), ButtonRect.H);
        Text captionText = caption.GameObject.AddComponent<Text>();
        captionText.Content = "OK";
        captionText.FontSize = 48f;
        captionText.Alignment = TextAnchor.MiddleCenter;
        captionText.RaycastTarget = false;

        RectTransform mask = Rect("Mask", canvas, MaskRect);
        mask.GameObject.AddComponent<RectMask2D>();
        RectTransform masked = Rect("Masked", mask, (-MaskRect.X, 0, 1080, MaskRect.H), MaskRect.H);
        masked.GameObject.AddComponent<Image>().Color = ToEngine(MaskedColor);

        RawImage raw = Rect("Preview", canvas, PreviewRect).GameObject.AddComponent<RawImage>();
        raw.Texture = preview;

        Image fill = Rect("Fill", canvas, FillRect).GameObject.AddComponent<Image>();
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0.5f;

        Image radial = Rect("Radial", canvas, RadialRect).GameObject.AddComponent<Image>();
        radial.Type = ImageType.Filled;
        radial.FillMethod = FillMethod.Radial360;
        radial.FillOrigin = 2; // from the top, clockwise: a quarter covers the top-right
        radial.FillAmount = 0.25f;

        RectTransform panel = Rect("Burst Panel", canvas, BurstRect);
        panel.GameObject.AddComponent<RectMask2D>();
        panel.GameObject.AddComponent<Image>().Color = ToEngine(BurstBack);
        RectTransform burstAt = Rect("Burst", panel, (BurstRect.W / 2, BurstRect.H / 2, 0, 0), BurstRect.H);
        ParticleSystem burst = burstAt.GameObject.AddComponent<ParticleSystem>();
        burst.PlayOnAwake = false;
        burst.StartSpeed = 0f;
        burst.StartLifetime = 1000f;
        burst.StartSize = 30f; // canvas units, like the radius: the simulation runs in the canvas's space
        burst.StartColor = ToEngine(BurstColor);
        burst.ShapeRadius = 150f;
        burst.MaxParticles = 400;
        burst.Emit(400);
        Rect("Burst Cover", panel, BurstCoverRect, BurstRect.H).GameObject.AddComponent<Image>().Color = ToEngine(BurstCover);
    }

    private static UiDissolve BuildDissolve()
    {
        Transform canvas = Canvas("Loading", 10);
        RectTransform picture = Rect("Picture", canvas, PictureRect);
        picture.GameObject.AddComponent<Image>().Color = ToEngine(PictureColor);
        UiDissolve dissolve = picture.GameObject.AddComponent<UiDissolve>();
        dissolve.EdgeColor = ToEngine(DissolveEdge);
        dissolve.EdgeWidth = 0.08f;
        dissolve.NoiseScale = 6f;
        return dissolve;
    }

    private static Transform Canvas(string name, int sortOrder)
    {
        GameObject go = GameObject.CreateUi(name);
        go.AddComponent<Canvas>().SortOrder = sortOrder;
        go.AddComponent<CanvasScaler>();
        return go.Transform;
    }

    /// <summary>A rect at virtual pixels (y down) from its parent's top-left corner.</summary>
    private static RectTransform Rect(string name, Transform parent, (float X, float Y, float W, float H) r, float parentHeight = 1920f)
    {
        GameObject go = GameObject.CreateUi(name);
        go.Transform.SetParent(parent, worldPositionStays: false);
        RectTransform rect = go.RectTransform!;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.AnchoredPosition = new Vector2(r.X, parentHeight - (r.Y + r.H));
        rect.SizeDelta = new Vector2(r.W, r.H);
        return rect;
    }
}
