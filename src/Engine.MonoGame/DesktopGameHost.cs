namespace Engine.MonoGame;

using System.Diagnostics;
using System.Runtime;
using System.Runtime.InteropServices;
using Engine.Input;
using Engine.Rendering;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using NVector2 = System.Numerics.Vector2;

/// <summary>
/// Runs an <see cref="EngineContext"/> in the desktop window: feeds it the player's input and
/// the real frame time, draws its world and UI, plays its mixer, and gives it the virtual screen
/// (1080 × 1920 by default) with the platform's safe area.
/// </summary>
/// <remarks>
/// <para>
/// Each frame: the window reads the mouse and keyboard; the host turns them into the engine's
/// <see cref="Input.InputSnapshot"/> (pointer y flipped to count up from the bottom, keys as
/// <see cref="Input.Key"/>, so Escape is the engine's back button), submits it and runs
/// <see cref="EngineContext.RunFrame"/> with the real seconds since the last frame; then it draws
/// the cameras (<see cref="SceneRenderer"/>) and the UI (<see cref="UiRenderer"/>).
/// </para>
/// <para>
/// Start-up, once the graphics device exists: the fonts under <c>content/fonts</c> are loaded and
/// the UI is given <see cref="FontStashTextMeasurer"/>; the OpenAL output starts pulling
/// <see cref="Audio.AudioService.Output"/> (and <see cref="Audio.AudioService.OutputAttached"/> is
/// set) unless the host is silent or there is no device; <see cref="Started"/> runs, and the
/// first scene loads. The engine's log goes to <c>logs/ricochet-wizard.log</c> in the data folder.
/// </para>
/// <para>
/// Closing the window, <see cref="RequestQuit"/>, <see cref="DesktopPlatform.Quit"/>, SIGTERM and
/// SIGINT all end <see cref="Run"/> normally after the current frame.
/// </para>
/// </remarks>
public sealed class DesktopGameHost : IDisposable
{
    private readonly DesktopGameHostOptions _options;
    private readonly InputBridge _input = new();
    private readonly List<PosixSignalRegistration> _signals = [];
    private Keys[] _keys = new Keys[16];
    private OpenAlAudioOutput? _audio;
    private TextureCache? _textures;
    private GeometryBatch? _batch;
    private SceneRenderer? _scene;
    private UiRenderer? _ui;
    private volatile bool _quitRequested;
    private bool _disposed;

    public DesktopGameHost(DesktopGameHostOptions? options = null, DesktopPlatform? platform = null)
    {
        _options = options ?? new DesktopGameHostOptions();
        Platform = platform ?? DesktopPlatform.FromEnvironment(Console.WriteLine);
        Engine = new EngineContext(_options.ContentRoot, _options.Seed);
        if (_options.LogFile != null)
        {
            try
            {
                Engine.Log.SetLogFile(Platform.GetDataPath(_options.LogFile));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
            {
                Engine.Log.Warning($"No log file: {e.Message}");
            }
        }

        Fonts = new FontLibrary { Log = Engine.Log.Warning };
        Window = new DesktopWindow(_options.Window, Platform, Engine.Log.Info)
        {
            Loaded = OnLoaded,
            FrameUpdate = OnFrameUpdate,
            FrameDraw = OnFrameDraw,
        };
        Engine.Screen = ScreenFor(Window.Letterbox, Platform.SafeArea, Window.VirtualWidth, Window.VirtualHeight);
        Engine.Scenes.OldSceneCleared += CompactHeap;

        if (_options.QuitOnTerminationSignals)
        {
            foreach (PosixSignal signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT })
            {
                _signals.Add(PosixSignalRegistration.Create(signal, context =>
                {
                    // the window closes on its own thread after the frame in hand
                    context.Cancel = true;
                    RequestQuit();
                }));
            }
        }
    }

    /// <summary>Runs once the graphics device exists and the services are set up, before the first frame: build the first scene here.</summary>
    public event Action<DesktopGameHost>? Started;

    /// <summary>Runs every frame after drawing (the back buffer can be captured then).</summary>
    public event Action<DesktopGameHost>? Drawn;

    public EngineContext Engine { get; }

    public DesktopWindow Window { get; }

    public DesktopPlatform Platform { get; }

    public FontLibrary Fonts { get; }

    /// <summary>True while the audio device plays the engine's mixer.</summary>
    public bool AudioPlaying => _audio is { IsSilent: false };

    /// <summary>Draw calls, triangles and CPU time of the last frame drawn.</summary>
    public RenderStats LastFrame { get; private set; }

    /// <summary>Real milliseconds the last frame's engine update took (input, physics, hooks, UI routing).</summary>
    public double UpdateMilliseconds { get; private set; }

    public SceneRenderer SceneRenderer => _scene ?? throw new InvalidOperationException("the renderers exist once the window has loaded");

    public UiRenderer UiRenderer => _ui ?? throw new InvalidOperationException("the renderers exist once the window has loaded");

    /// <summary>
    /// The engine's screen for a letterbox: the virtual screen's size, and the safe area (given
    /// in window pixels, y down) in virtual pixels from the bottom-left.
    /// </summary>
    public static ScreenInfo ScreenFor(Letterbox letterbox, Rectangle safeAreaWindow, int virtualWidth, int virtualHeight)
    {
        if (!letterbox.IsVisible || safeAreaWindow.Width <= 0 || safeAreaWindow.Height <= 0)
        {
            return ScreenInfo.Of(virtualWidth, virtualHeight);
        }

        NVector2 topLeft = letterbox.WindowToVirtual(new NVector2(safeAreaWindow.Left, safeAreaWindow.Top));
        NVector2 bottomRight = letterbox.WindowToVirtual(new NVector2(safeAreaWindow.Right, safeAreaWindow.Bottom));
        float left = Math.Clamp(topLeft.X, 0f, virtualWidth);
        float right = Math.Clamp(bottomRight.X, 0f, virtualWidth);
        float top = Math.Clamp(topLeft.Y, 0f, virtualHeight);
        float bottom = Math.Clamp(bottomRight.Y, 0f, virtualHeight);
        return new ScreenInfo(virtualWidth, virtualHeight, left, virtualHeight - bottom, right - left, bottom - top);
    }

    /// <summary>Opens the window and runs until it closes.</summary>
    public void Run()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        Engine.MakeCurrent();
        Window.Run();
    }

    /// <summary>Runs <paramref name="frames"/> frames, then closes (tests and tools).</summary>
    public void RunFrames(int frames)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        Engine.MakeCurrent();
        Window.RunFrames(frames);
    }

    /// <summary>Ends the run after the current frame; safe from any thread.</summary>
    public void RequestQuit() => _quitRequested = true;

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        foreach (PosixSignalRegistration signal in _signals)
        {
            signal.Dispose();
        }

        _audio?.Dispose();
        Engine.Audio.OutputAttached = false;
        _ui?.Dispose();
        _textures?.Dispose();
        Fonts.Dispose();
        Window.Dispose();
        Engine.Dispose();
    }

    private void OnLoaded(DesktopWindow window)
    {
        Engine.MakeCurrent();
        _textures = new TextureCache(window.GraphicsDevice, Engine.Log.Warning, window.VirtualWidth, window.VirtualHeight)
        {
            ShownScale = window.Letterbox.ScaleY,
        };
        _batch = window.Batch;
        _scene = new SceneRenderer(_batch, _textures, Fonts);
        _ui = new UiRenderer(_batch, _textures, Fonts);
        Engine.Screen = ScreenFor(window.Letterbox, Platform.SafeArea, window.VirtualWidth, window.VirtualHeight);

        LoadFonts();
        if (!Fonts.Names.Any())
        {
            Fonts.AddSystemFallback();
        }

        if (Fonts.Names.Any())
        {
            Engine.Ui.TextMeasurer = new FontStashTextMeasurer(Fonts);
        }
        else
        {
            Engine.Log.Warning("No fonts found under content/fonts; texts will not be drawn.");
        }

        if (!_options.Silent)
        {
            _audio = new OpenAlAudioOutput(Engine.Audio.Output, Engine.Log.Info);
            Engine.Audio.OutputAttached = _audio.Start();
        }

        Started?.Invoke(this);
        if (_options.FirstScene != null)
        {
            Engine.Scenes.LoadImmediately(_options.FirstScene);
        }
    }

    // a scene change is the one moment a long pause goes unseen (the loading picture covers it)
    // and the old scene's garbage is all dead: compacting then, large objects included, hands the
    // next scene a heap without the holes the last one left
    private static void CompactHeap()
    {
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
    }

    private void LoadFonts()
    {
        if (Engine.Resources.ContentRoot == null)
        {
            return;
        }

        List<FontRef> fonts = Engine.Resources.LoadAll<FontRef>("fonts");

        // the default font first: it stands in for any font a text names that is not there
        fonts.Sort((a, b) => (b.Name == _options.DefaultFont).CompareTo(a.Name == _options.DefaultFont));
        foreach (FontRef font in fonts)
        {
            try
            {
                Fonts.Add(font.Name, font.GetBytes());
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Engine.Log.Warning($"Font '{font.Name}' could not be read: {e.Message}");
            }
        }
    }

    private void OnFrameUpdate(float realDtSeconds)
    {
        if (_quitRequested || Platform.QuitRequested)
        {
            Window.Exit();
            return;
        }

        long start = Stopwatch.GetTimestamp();
        ScreenInfo screen = ScreenFor(Window.Letterbox, Platform.SafeArea, Window.VirtualWidth, Window.VirtualHeight);
        if (screen != Engine.Screen)
        {
            Engine.Screen = screen;
        }

        KeyboardState keyboard = Keyboard.GetState();
        int held = keyboard.GetPressedKeyCount();
        if (_keys.Length < held)
        {
            _keys = new Keys[held * 2];
        }

        keyboard.GetPressedKeys(_keys);
        PadState pad = PadMap.ToPad(GamePad.GetState(PlayerIndex.One));
        Engine.Input.Submit(_input.Next(Window.Input, _keys.AsSpan(0, held), Window.VirtualHeight, pad));
        Engine.RunFrame(realDtSeconds);
        UpdateMilliseconds = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    private void OnFrameDraw(float realDtSeconds)
    {
        _ = realDtSeconds;
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        GeometryBatch batch = _batch!;
        batch.ResetCounters();
        Letterbox letterbox = Window.Letterbox;
        _textures!.ShownScale = letterbox.ScaleY;
        _scene!.Render(Engine, letterbox, Window.VirtualWidth, Window.VirtualHeight);
        _ui!.Render(Engine, letterbox, Window.VirtualWidth, Window.VirtualHeight);
        LastFrame = new RenderStats(
            batch.DrawCalls,
            _scene.DrawCalls,
            _ui.DrawCalls,
            batch.Triangles,
            _scene.ItemsDrawn,
            _scene.ItemsCulled,
            _ui.ItemsDrawn,
            Stopwatch.GetElapsedTime(start).TotalMilliseconds,
            batch.SubmitMilliseconds,
            GC.GetAllocatedBytesForCurrentThread() - allocated);
        Drawn?.Invoke(this);
    }
}
