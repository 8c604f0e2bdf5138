using System.Numerics;
using Engine.Input;
using Engine.Rendering;

namespace Engine;

/// <summary>
/// Runs an engine with no window: a fixed real frame time, scripted pointer and keys, and clocks
/// advanced by the host itself. Given the same seed and the same script, two runs produce the
/// same positions to the last bit. Tests, tools and benchmarks drive the game through it.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private InputSnapshot _input;

    public HeadlessHost(HeadlessHostOptions? options = null)
    {
        Options = options ?? new HeadlessHostOptions();
        Context = new EngineContext(Options.ContentRoot, Options.Seed);
        Context.Log.WriteToConsole = Options.LogToConsole;
        Context.Screen = ScreenInfo.Of(Options.ScreenWidth, Options.ScreenHeight);
    }

    public HeadlessHostOptions Options { get; }

    public EngineContext Context { get; }

    public TimeService Time => Context.Time;

    /// <summary>Runs one or more frames of <see cref="HeadlessHostOptions.FrameSeconds"/> each.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Context.Input.Submit(_input);
            // a wheel turn belongs to the one frame it was scripted for
            _input = _input with { ScrollWheel = 0f };
            Context.RunFrame(Options.FrameSeconds);
        }
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of real time have passed.</summary>
    public void RunSeconds(float seconds) => Step(Math.Max(1, (int)MathF.Ceiling(seconds / Options.FrameSeconds - 1e-4f)));

    /// <summary>Runs frames until <paramref name="condition"/> holds; false if it never did within the limit.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 100_000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
                return true;
            Step();
        }
        return condition();
    }

    // ---- scripted input: each call changes what the next frame sees ---------------------------

    public void PointerDown(Vector2 screen) => _input = _input with { PointerPressed = true, PointerScreen = screen };

    public void PointerMove(Vector2 screen) => _input = _input with { PointerScreen = screen };

    public void PointerUp() => _input = _input with { PointerPressed = false };

    public void PointerUp(Vector2 screen) => _input = _input with { PointerPressed = false, PointerScreen = screen };

    /// <summary>Presses at a world position, through the main camera.</summary>
    public void PointerDownWorld(Vector2 world) => PointerDown(WorldToScreen(world));

    public void PointerMoveWorld(Vector2 world) => PointerMove(WorldToScreen(world));

    /// <summary>Turns the mouse wheel by <paramref name="notches"/> (positive: away from the player) in the next frame.</summary>
    public void ScrollWheel(float notches) => _input = _input with { ScrollWheel = _input.ScrollWheel + notches };

    public void KeyDown(Key key) => _input = _input with { Keys = _input.Keys.With(key) };

    public void KeyUp(Key key) => _input = _input with { Keys = _input.Keys.Without(key) };

    /// <summary>Sets the first gamepad's stick and held buttons for the next frames.</summary>
    public void Pad(Vector2 leftStick, PadButtons buttons = PadButtons.None) => _input = _input with { Pad = new PadState(leftStick, buttons) };

    /// <summary>Holds a key for one frame and releases it on the next.</summary>
    public void PressKey(Key key)
    {
        KeyDown(key);
        Step();
        KeyUp(key);
    }

    /// <summary>A press, one frame held, and a release at the same spot: a tap.</summary>
    public void Tap(Vector2 screen)
    {
        PointerDown(screen);
        Step();
        PointerUp(screen);
        Step();
    }

    public Vector2 WorldToScreen(Vector2 world)
    {
        var cam = Context.MainCamera ?? throw new InvalidOperationException("No main camera to map a world position to the screen.");
        return cam.WorldToScreen(world);
    }

    public void Dispose() => Context.Dispose();
}
