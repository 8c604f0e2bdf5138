/*
 * Registers a scene under a name and builds its objects in code whenever the scene's builder runs.
 * Build makes the camera, the sprites, the wall and the hint, then hands the aim line and the
 * sparks to the components that drive them, AimLine and ClickBurst. The canvas comes last because
 * its button fires the same ClickBurst. SpriteAt and Rect are the helpers that create and place
 * world sprites and canvas elements.
 */
using System.Numerics;
using Engine;
using Engine.Particles;
using Engine.Rendering;
using Engine.UI;

namespace RicochetWizard;

/// <summary>
/// A small scene that exercises the desktop host until the game's own scenes exist: a camera, a
/// few sprites of one atlas, a concave wall, an aim line while the pointer is held, sparks where it
/// goes down, world text, and a canvas with the title and a button.
/// </summary>
internal static class ShowcaseScene
{
    public const string Name = "Showcase";

    private static readonly Color Night = new(0.07f, 0.06f, 0.15f);

    /// <summary>
    /// Only the builder is stored here; no object exists until the scene manager calls it.
    /// </summary>
    public static void Register(EngineContext engine) => engine.Scenes.Register(Name, _ => Build(engine));

    private static void Build(EngineContext engine)
    {
        // Each build paints and encodes the atlas anew; all the sprites below share this one.
        SpriteAtlas atlas = ShowcaseArt.Atlas();

        var cameraObject = new GameObject("Main Camera") { Tag = "MainCamera" };
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = 9.6f; // 100 virtual pixels per metre on the 1920-pixel screen
        camera.BackgroundColor = Night;

        // Kept in a variable because the aim line starts from this object's transform.
        GameObject wizard = SpriteAt(atlas, "orb", new Vector2(0f, -5.5f), 2f);
        SpriteAt(atlas, "crate", new Vector2(-3.2f, -3.8f), 1.4f);
        SpriteAt(atlas, "crate", new Vector2(3.4f, -2.6f), 1.4f).Transform.LocalRotation = 12f;
        for (int i = 0; i < 5; i++)
        {
            // Five stars two units apart, from x = -4 to 4, on a wavy row: i = 2 gives x = 0 and y
            // = 5.8 + 0.4 × sin(2), about 6.16, and the next line turns it by 34 degrees.
            GameObject star = SpriteAt(atlas, "star", new Vector2(-4f + (i * 2f), 5.8f + (0.4f * MathF.Sin(i))), 0.9f);
            star.Transform.LocalRotation = i * 17f;
        }

        // a C-shaped wall: the bay on its right side is outside the polygon
        var wall = new GameObject("Wall");
        wall.Transform.Position = new Vector2(-1.2f, 1.2f);
        PolygonRenderer polygon = wall.AddComponent<PolygonRenderer>();
        // The points are relative to the wall's position and trace the outline in order,
        // counter-clockwise. The bay spans x from -1 to 2.5 and y from -1 to 1 here, which is -2.2
        // to 1.3 and 0.2 to 2.2 in the world.
        polygon.Points =
        [
            new(-2.5f, -2f), new(2.5f, -2f), new(2.5f, -1f), new(-1f, -1f),
            new(-1f, 1f), new(2.5f, 1f), new(2.5f, 2f), new(-2.5f, 2f),
        ];
        polygon.FillColor = new Color(0.33f, 0.36f, 0.5f);
        polygon.EdgeColor = new Color(0.75f, 0.8f, 1f);
        polygon.EdgeWidth = 0.12f;

        var aim = new GameObject("Aim");
        LineRenderer line = aim.AddComponent<LineRenderer>();
        line.StartWidth = 0.2f;
        line.EndWidth = 0.05f;
        line.StartColor = new Color(1f, 1f, 1f, 0.9f);
        line.EndColor = new Color(1f, 0.8f, 0.2f, 0.3f);
        line.SortingOrder = 5;
        // Starts hidden, so no line shows before the pointer is held.
        line.Enabled = false;
        AimLine aimLine = aim.AddComponent<AimLine>();
        // AimLine has to be given both the line it drives and the transform it starts from.
        aimLine.Line = line;
        aimLine.From = wizard.Transform;

        var sparksObject = new GameObject("Sparks");
        ParticleSystem sparks = sparksObject.AddComponent<ParticleSystem>();
        sparks.Sprite = atlas.GetSprite("star");
        // With no play on awake, no looping and a rate of zero, the system emits nothing by
        // itself; sparks appear only when ClickBurst asks for them.
        sparks.PlayOnAwake = false;
        sparks.Looping = false;
        sparks.RateOverTime = 0f;
        sparks.StartLifetime = new ParticleRange(0.4f, 0.9f);
        sparks.StartSpeed = new ParticleRange(2f, 6f);
        sparks.StartSize = new ParticleRange(0.15f, 0.4f);
        sparks.StartRotation = new ParticleRange(0f, 360f);
        sparks.GravityModifier = 0.5f;
        sparks.ShapeRadius = 0.1f;
        // World space leaves sparks already in flight where they are when the emitter moves to the
        // next burst.
        sparks.SimulationSpace = ParticleSimulationSpace.World;
        // Fades to alpha 0 at the end of life, so particles do not vanish abruptly.
        sparks.ColorOverLifetime = new ColorGradient(new GradientKey(0f, Color.White), new GradientKey(1f, new Color(1f, 0.5f, 0.2f, 0f)));
        // Above the aim line's order of 5, so sparks are drawn over it.
        sparks.SortingOrder = 10;
        ClickBurst burst = sparksObject.AddComponent<ClickBurst>();
        burst.Sparks = sparks;

        var hint = new GameObject("Hint");
        hint.Transform.Position = new Vector2(0f, -8.3f);
        TextRenderer hintText = hint.AddComponent<TextRenderer>();
        hintText.Text = "hold to aim, click for sparks";
        hintText.FontSize = 0.5f;
        hintText.Color = new Color(0.8f, 0.8f, 1f, 0.8f);

        BuildUi(atlas, burst);
        engine.Log.Info("Showcase scene ready.");
    }

    /// <summary>
    /// Creates an object named after its sprite, so both crates carry the same name. The object is
    /// returned for callers that go on to rotate it or keep its transform.
    /// </summary>
    private static GameObject SpriteAt(SpriteAtlas atlas, string sprite, Vector2 position, float scale)
    {
        var go = new GameObject(sprite);
        go.Transform.Position = position;
        go.Transform.LocalScale = new Vector2(scale, scale);
        go.AddComponent<SpriteRenderer>().Sprite = atlas.GetSprite(sprite);
        return go;
    }

    private static void BuildUi(SpriteAtlas atlas, ClickBurst burst)
    {
        GameObject canvasObject = GameObject.CreateUi("Canvas");
        canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<CanvasScaler>();

        // Anchored to the top centre: the title's top edge is 120 units below the canvas top and
        // its bottom edge 290 below.
        RectTransform title = Rect("Title", canvasObject.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -120f), new Vector2(1000f, 170f));
        Text titleText = title.GameObject.AddComponent<Text>();
        titleText.Content = "Ricochet Wizard";
        titleText.FontSize = 120f;
        titleText.Alignment = TextAnchor.MiddleCenter;
        titleText.Color = new Color(1f, 0.88f, 0.45f);
        titleText.Effect = TextEffect.Outline;
        titleText.EffectColor = new Color(0.25f, 0.1f, 0.35f, 1f);
        titleText.EffectDistance = new Vector2(4f, -4f);

        // Anchored to the bottom centre, so the button covers 200 to 350 units above the canvas
        // bottom.
        RectTransform button = Rect("PlayButton", canvasObject.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 200f), new Vector2(520f, 150f));
        Image panel = button.GameObject.AddComponent<Image>();
        panel.Sprite = atlas.GetSprite("panel");
        // Sliced keeps the panel's border at its own size while the middle stretches to 520 by
        // 150.
        panel.Type = ImageType.Sliced;
        Button play = button.GameObject.AddComponent<Button>();
        play.OnClick.AddListener(() =>
        {
            burst.Engine.Log.Info("Play pressed.");
            // A fixed world point inside the wall's open bay, not the place where the button was
            // pressed.
            burst.Burst(new Vector2(0f, 1.2f));
        });

        GameObject label = GameObject.CreateUi("Label");
        label.Transform.SetParent(button, worldPositionStays: false);
        RectTransform labelRect = label.RectTransform!;
        // Anchors at opposite corners with a zero size delta make the label fill the button and
        // follow its size.
        labelRect.AnchorMin = Vector2.Zero;
        labelRect.AnchorMax = Vector2.One;
        labelRect.SizeDelta = Vector2.Zero;
        Text labelText = label.AddComponent<Text>();
        labelText.Content = "Play";
        labelText.FontSize = 80f;
        labelText.Alignment = TextAnchor.MiddleCenter;
        labelText.Color = new Color(0.25f, 0.1f, 0.35f);
        // The label covers the whole button; leaving it out of raycasts lets the pointer reach the
        // button's own image.
        labelText.RaycastTarget = false;
    }

    /// <summary>
    /// Places an element by one anchor point. As both anchors coincide, the size delta is the
    /// element's full size. The pivot takes the anchor's height, so the position is measured from
    /// the top edge for anchor.Y = 1 and from the bottom edge for 0.
    /// </summary>
    private static RectTransform Rect(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        GameObject go = GameObject.CreateUi(name);
        go.Transform.SetParent(parent, worldPositionStays: false);
        RectTransform rect = go.RectTransform!;
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        rect.Pivot = new Vector2(0.5f, anchor.Y);
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return rect;
    }
}
