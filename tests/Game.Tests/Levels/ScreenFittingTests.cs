/*
 * Checks how the camera, canvases and interface elements adapt to screen shape and to a notch. The
 * pure calculations (Classify, MatchFor, Scale) are called directly, while the component tests
 * open a GameHost with a chosen screen size and, where the work happens over frames, step it.
 * Element() builds the canvas and child that most component tests act on. The notch tests set the
 * platform's safe area inset before adding the adjusters, which read it as they start.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Game.Core;
using Game.Levels;

namespace Game.Tests.Levels;

[Collection(GameStateCollection.Name)]
public sealed class ScreenFittingTests
{
    /// <summary>
    /// The half-width is fixed per size and the half-height follows from the screen: Small is 5.4
    /// wide, so 5.4 * 1920 / 1080 = 9.6 and 5.4 * 2340 / 1080 = 11.7. An undefined size such as 7
    /// is treated as Small.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, LevelSize.Small, 9.6f)]
    [InlineData(1080, 1920, LevelSize.Medium, 12f)]
    [InlineData(1080, 1920, LevelSize.Large, 14.4f)]
    [InlineData(1080, 2340, LevelSize.Small, 11.7f)]
    [InlineData(1080, 1920, (LevelSize)7, 9.6f)]
    public void The_camera_shows_the_level_size_half_width_on_any_screen(int width, int height, LevelSize size, float expectedHalfHeight)
    {
        using var game = new GameHost(screenWidth: width, screenHeight: height);
        var cameraObject = new GameObject("Camera");
        var camera = cameraObject.AddComponent<Camera>();
        var fitter = cameraObject.AddComponent<FitCameraWidth>();

        fitter.CalculateCameraSize(size);

        Assert.Equal(expectedHalfHeight, camera.OrthographicSize, 4);
    }

    /// <summary>
    /// The ratio is width over height, so the wider 0.75 is Thin and the taller 0.46 is Thick.
    /// 0.5634 lies 0.0009 from the reference 0.5625, inside the 0.001 tolerance.
    /// </summary>
    [Theory]
    [InlineData(0.5625f, ScreenSize.Normal)]
    [InlineData(0.5634f, ScreenSize.Normal)]
    [InlineData(0.75f, ScreenSize.Thin)]
    [InlineData(9f / 19.5f, ScreenSize.Thick)]
    public void Screens_are_classed_against_the_reference_shape(float ratio, ScreenSize expected)
    {
        Assert.Equal(expected, CustomElementScalerThickAndThin.Classify(ratio, 1080f / 1920f, 0.001f));
    }

    /// <summary>
    /// A match of 1 makes a canvas scaler follow the height and 0 the width. The inverse flag swaps
    /// which side of the reference shape gets 1.
    /// </summary>
    [Theory]
    [InlineData(0.75f, false, 1f)]
    [InlineData(0.5625f, false, 0f)]
    [InlineData(0.46f, false, 0f)]
    [InlineData(0.75f, true, 0f)]
    [InlineData(0.46f, true, 1f)]
    public void Canvases_of_wider_screens_follow_the_height(float ratio, bool inverse, float expectedMatch)
    {
        Assert.Equal(expectedMatch, CanvasScalerMatchToAspectRation.MatchFor(ratio, inverse));
    }

    /// <summary>
    /// The default bounds are 0.3 and 1, so 0.2 is raised, 1.2 is cut and 0.6 passes unchanged.
    /// </summary>
    [Theory]
    [InlineData(1.2f, 1f)]
    [InlineData(0.2f, 0.3f)]
    [InlineData(0.6f, 0.6f)]
    public void Element_scales_are_held_within_the_default_bounds(float computed, float expected)
    {
        var scaler = new CustomElementScaler();
        Assert.Equal(new Vector2(expected), scaler.Scale(Vector2.One, computed, 1f));
    }

    /// <summary>
    /// The starting scale 0.8 is multiplied or divided by how far the screen is from 1080 by 1920.
    /// At 1536 by 2048 the factor is 0.5625 / 0.75 = 0.75, giving 0.6 for smaller and 1.0667 for
    /// bigger. At 1080 by 2340 it is 0.8205, giving 0.6564 and 0.975. The reference screen keeps
    /// 0.8.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, ResizeMode.ResizeSmaller, 0.8f)]
    [InlineData(1536, 2048, ResizeMode.ResizeSmaller, 0.6f)]
    [InlineData(1536, 2048, ResizeMode.ResizeBigger, 1.0666667f)]
    [InlineData(1080, 2340, ResizeMode.ResizeSmaller, 0.6564103f)]
    [InlineData(1080, 2340, ResizeMode.ResizeBigger, 0.975f)]
    public void A_thick_and_thin_element_hands_over_to_a_scaler_for_the_screen(int width, int height, ResizeMode mode, float expectedScale)
    {
        using var game = new GameHost(screenWidth: width, screenHeight: height);
        var element = Element();
        element.LocalScale = new Vector2(0.8f);
        var picker = element.GameObject.AddComponent<CustomElementScalerThickAndThin>();
        picker.resizeMode = mode;
        // Caps of 2 leave room for the 1.0667 case, which must not be clamped.
        picker.maxThinScale = picker.maxThickScale = new Vector2(2f);

        // The picker needs frames to choose a scaler, add it and remove itself, so the checks come
        // only after stepping.
        game.Step(3);

        Assert.Null(element.GameObject.GetComponent<CustomElementScalerThickAndThin>());
        Assert.NotNull(element.GameObject.GetComponent<CustomElementScaler>());
        Assert.Equal(new Vector2(expectedScale), element.LocalScale, new ApproximateVector(1e-4f));
    }

    [Fact]
    public void A_scaler_without_a_canvas_scaler_logs_and_leaves_the_element()
    {
        using var game = new GameHost(screenWidth: 1536, screenHeight: 2048);
        using var log = new LogRecorder(game.Engine);
        // Created with no canvas above it, unlike what Element() returns, so the scaler finds no
        // CanvasScaler to work from.
        var element = GameObject.CreateUi("Loose");
        element.AddComponent<CustomElementScaler>();

        game.Step(2);

        Assert.Equal(Vector2.One, element.Transform.LocalScale);
        Assert.Contains("CustomElementScaler need CanvasScaler to work", log.Messages);
    }

    [Fact]
    public void Without_a_notch_no_adjuster_moves_anything()
    {
        using var game = new GameHost();
        Assert.False(NotchFinder.IsNotch());
        var logo = Element();
        logo.AnchoredPosition = new Vector2(10f, 20f);
        logo.GameObject.AddComponent<MainMenuLogoNotchAdjustment>();
        logo.GameObject.AddComponent<WorldBeginNotchAdjustment>();
        Assert.Equal(new Vector2(10f, 20f), logo.AnchoredPosition);
    }

    [Fact]
    public void With_a_notch_the_adjusters_move_their_elements()
    {
        using var game = new GameHost();
        // The inset must be set before any adjuster is added: the positions below are checked
        // right after AddComponent, with no frame stepped in between.
        game.Platform.SafeAreaInsetTop = 80;
        Assert.True(NotchFinder.IsNotch());

        var logo = Element();
        logo.AnchoredPosition = new Vector2(10f, 20f);
        logo.GameObject.AddComponent<MainMenuLogoNotchAdjustment>();
        Assert.Equal(new Vector2(10f, -342f), logo.AnchoredPosition);

        var close = Element();
        close.AnchoredPosition = new Vector2(10f, 20f);
        close.GameObject.AddComponent<SkinsPanelCloseButtonNotchAdjustment>();
        Assert.Equal(new Vector2(-100f, 20f), close.AnchoredPosition);

        // Building through a template lets notchFiller be assigned before the object comes alive
        // at Instantiate. On a live object an adjuster can act as soon as it is added, when the
        // field would still be unset.
        game.Engine.Resources.RegisterTemplate("Tests/NotchPicker", ctx =>
        {
            var root = GameObject.CreateForConstruction(ctx, "Picker", rect: true);
            var filler = GameObject.CreateForConstruction(ctx, "Filler", rect: true);
            filler.Transform.SetParent(root.Transform, false);
            filler.SetActive(false);
            root.AddComponent<LevelPickerNotchAdjustment>().notchFiller = filler;
            return root;
        });
        var picker = game.Engine.Resources.Instantiate("Tests/NotchPicker")!;
        Assert.True(picker.Transform.GetChild(0).GameObject.ActiveSelf);
        Assert.Equal(-90f, ((RectTransform)picker.Transform).AnchoredPosition.Y);

        var lives = Element();
        var bullets = Element();
        var hud = new GameObject("Hud").AddComponent<GameRoomUINotchAdjustment>();
        hud.livesUI = lives;
        // The bullets element is passed in by the caller, while the lives element must already be
        // assigned to the field; this one call moves both.
        hud.AdjustGameRoomToNotch(bullets);
        Assert.Equal(-90f, lives.AnchoredPosition.Y);
        Assert.Equal(-90f, bullets.AnchoredPosition.Y);
    }

    private sealed class ApproximateVector(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => MathF.Abs(a.X - b.X) <= tolerance && MathF.Abs(a.Y - b.Y) <= tolerance;

        /// <summary>
        /// Vectors within the tolerance count as equal and must therefore share a hash code, which
        /// only a constant guarantees.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }

    /// <summary>
    /// Each call builds a separate canvas with the CanvasScaler that element scalers look for. It
    /// needs a live GameHost, since game objects are created here.
    /// </summary>
    private static RectTransform Element()
    {
        var canvas = GameObject.CreateUi("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        var element = GameObject.CreateUi("Element");
        element.Transform.SetParent(canvas.Transform, false);
        return (RectTransform)element.Transform;
    }
}
