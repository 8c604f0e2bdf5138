namespace Engine.MonoGame;

using System.Diagnostics;
using System.Globalization;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;

/// <summary>
/// The game's desktop window: a resizable portrait window whose virtual screen is letterboxed
/// into whatever size the player gives it. The engine plugs in through two hooks called once
/// per frame with the real time since the previous frame: <see cref="FrameUpdate"/>, then
/// <see cref="FrameDraw"/>.
/// </summary>
/// <remarks>
/// <para>
/// Frame pacing: MonoGame's fixed time step is off. With it on, a slow frame makes MonoGame
/// call Update several times in a row with the same nominal delta to catch up, which would
/// hide real time from the engine, whose own accumulator already runs physics at a fixed step.
/// Instead each frame runs one update and one draw, and the window sleeps off what is left of
/// <see cref="DesktopWindowOptions.TargetFps"/> before the next one. Vertical sync is off so
/// the cap, not the monitor, sets the rate on every machine.
/// </para>
/// <para>
/// Keys the window handles itself: F11 and Alt+Enter toggle full screen (borderless, at the
/// desktop's resolution), F12 saves a screenshot into the data folder's <c>screenshots/</c>.
/// Closing the window ends <see cref="Game.Run()"/> normally.
/// </para>
/// </remarks>
public sealed class DesktopWindow : Game
{
    private readonly GraphicsDeviceManager _graphics;
    private readonly DesktopWindowOptions _options;
    private readonly Action<string> _log;
    private readonly MonoGameInput _input = new();
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private GeometryBatch? _batch;
    private SdlPointerWatch? _pointerWatch;
    private long _lastFrameTicks = -1;
    private float _frameSeconds;
    private Point _windowedSize;
    private Point _windowedPosition;
    private bool _fullScreen;
    private bool _altHeld;
    private bool _altEnterHeard;
    private bool _applyingSize;
    private bool _screenshotRequested;
    private int _frameLimit;

    public DesktopWindow(DesktopWindowOptions options, DesktopPlatform platform, Action<string>? log = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(platform);
        _options = options;
        _log = log ?? (_ => { });
        _frameLimit = options.FrameLimit;
        _windowedSize = new Point(options.Width, options.Height);
        Platform = platform;

        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = options.Width,
            PreferredBackBufferHeight = options.Height,
            SynchronizeWithVerticalRetrace = false,
            HardwareModeSwitch = false,

            // the UI's dissolve effect cuts pictures through the stencil buffer
            PreferredDepthStencilFormat = DepthFormat.Depth24Stencil8,
        };

        // cameras that render into textures switch away from the back buffer mid-frame; it must
        // come back as it was, not cleared
        _graphics.PreparingDeviceSettings += (_, e) =>
            e.GraphicsDeviceInformation.PresentationParameters.RenderTargetUsage = RenderTargetUsage.PreserveContents;

        IsFixedTimeStep = false;
        IsMouseVisible = true;

        // the frame cap already keeps an unfocused window from spinning
        InactiveSleepTime = TimeSpan.Zero;
        Window.Title = options.Title;
        Window.AllowUserResizing = true;
        Window.ClientSizeChanged += OnClientSizeChanged;
        Window.KeyDown += (_, e) =>
        {
            _input.NoteKeyDown(e.Key);
            NoteChordKey(e.Key, down: true);
        };
        Window.KeyUp += (_, e) => NoteChordKey(e.Key, down: false);

        platform.Attach(Exit, () => BackBufferSize);
    }

    /// <summary>Called once the graphics device exists, before the first frame: load textures and fonts here.</summary>
    public Action<DesktopWindow>? Loaded { get; set; }

    /// <summary>Called each frame with real seconds since the previous frame (0 on the first).</summary>
    public Action<float>? FrameUpdate { get; set; }

    /// <summary>
    /// Called each frame after the update, with the viewport set to the letterboxed virtual
    /// screen: <see cref="Batch"/> begun with the virtual size draws in virtual-screen pixels.
    /// </summary>
    public Action<float>? FrameDraw { get; set; }

    public DesktopPlatform Platform { get; }

    public GeometryBatch Batch => _batch ?? throw new InvalidOperationException("the batch exists once the window has loaded");

    /// <summary>Where the virtual screen sits in the window this frame.</summary>
    public Letterbox Letterbox { get; private set; }

    /// <summary>This frame's mouse and keyboard, read before <see cref="FrameUpdate"/>.</summary>
    public DesktopInputFrame Input => _input.Current;

    public long FramesDrawn { get; private set; }

    public bool IsFullScreen => _fullScreen;

    public int VirtualWidth => _options.VirtualWidth;

    public int VirtualHeight => _options.VirtualHeight;

    private Point BackBufferSize
    {
        get
        {
            PresentationParameters? pp = GraphicsDevice?.PresentationParameters;
            return pp == null ? _windowedSize : new Point(pp.BackBufferWidth, pp.BackBufferHeight);
        }
    }

    /// <summary>Runs until <paramref name="frames"/> frames have been drawn, then closes (for tests and tools).</summary>
    public void RunFrames(int frames)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frames);
        _frameLimit = frames;
        Run();
    }

    /// <summary>The back buffer as drawn so far this frame; call from <see cref="FrameDraw"/> after drawing.</summary>
    public BackBufferImage CaptureBackBuffer() => BackBufferImage.Capture(GraphicsDevice);

    /// <summary>Saves a screenshot at the end of the current frame's drawing.</summary>
    public void RequestScreenshot() => _screenshotRequested = true;

    /// <summary>
    /// Switches between the window and borderless full screen over the whole monitor the window
    /// is on. Full screen is a plain window without a frame, moved and sized to the monitor, not
    /// a change of video mode nor a request to a window manager: without a window manager (or
    /// with one that ignores the request) the window would keep its size while the game drew for
    /// the monitor's. Leaving it puts the window back where it was, at the size it had.
    /// </summary>
    public void ToggleFullScreen()
    {
        if (_fullScreen)
        {
            _fullScreen = false;
            Window.IsBorderless = false;
            ResizeBackBuffer(_windowedSize.X, _windowedSize.Y);
            Window.Position = _windowedPosition;
        }
        else
        {
            _windowedSize = BackBufferSize;
            _windowedPosition = Window.Position;
            Rectangle monitor = MonitorBounds();
            _fullScreen = true;
            Window.IsBorderless = true;
            Window.Position = monitor.Location;
            ResizeBackBuffer(monitor.Width, monitor.Height);
            Window.Position = monitor.Location;
        }
    }

    protected override void Initialize()
    {
        base.Initialize();
        if (_options.StartFullScreen)
        {
            ToggleFullScreen();
        }

        _pointerWatch = SdlPointerWatch.TryStart(_input.NotePointerButton, _input.NotePointerMotion, _log);
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            _pointerWatch?.Dispose();
            _pointerWatch = null;
        }

        base.Dispose(disposing);
    }

    protected override void LoadContent()
    {
        _batch = new GeometryBatch(GraphicsDevice);
        Letterbox = FitLetterbox();
        Loaded?.Invoke(this);
    }

    protected override void UnloadContent()
    {
        _batch?.Dispose();
        _batch = null;
    }

    protected override void Update(GameTime gameTime)
    {
        WaitForFrameStart();
        long now = _clock.ElapsedTicks;
        _frameSeconds = _lastFrameTicks < 0 ? 0f : (float)((now - _lastFrameTicks) / (double)Stopwatch.Frequency);
        _lastFrameTicks = now;

        Letterbox = FitLetterbox();
        DesktopInputFrame input = _input.Poll(Letterbox);
        bool alt = _input.IsDown(Keys.LeftAlt) || _input.IsDown(Keys.RightAlt);
        bool altEnter = _altEnterHeard || (alt && input.WasPressed(Keys.Enter));
        _altEnterHeard = false;
        if (input.WasPressed(Keys.F11) || altEnter)
        {
            ToggleFullScreen();
            Letterbox = FitLetterbox();
        }

        if (input.WasPressed(Keys.F12))
        {
            _screenshotRequested = true;
        }

        FrameUpdate?.Invoke(_frameSeconds);
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        Point size = BackBufferSize;
        var whole = new Viewport(0, 0, size.X, size.Y);
        GraphicsDevice.Viewport = whole;
        GraphicsDevice.Clear(Color.Black);

        // a resize between update and draw must not leave the viewport outside the buffer
        Letterbox = FitLetterbox();
        if (Letterbox.IsVisible && _batch != null)
        {
            GraphicsDevice.Viewport = Letterbox.ToViewport();
            if (_options.Background != Color.Black)
            {
                _batch.Begin(_options.VirtualWidth, _options.VirtualHeight);
                _batch.FillRectangle(Vector2.Zero, new Vector2(_options.VirtualWidth, _options.VirtualHeight), _options.Background);
                _batch.End();
            }

            FrameDraw?.Invoke(_frameSeconds);
            GraphicsDevice.Viewport = whole;
        }

        if (_screenshotRequested)
        {
            _screenshotRequested = false;
            SaveScreenshot();
        }

        FramesDrawn++;
        base.Draw(gameTime);
        if (_frameLimit > 0 && FramesDrawn >= _frameLimit)
        {
            Exit();
        }
    }

    private void SaveScreenshot()
    {
        string name = "screenshots/screenshot-" + DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture) + ".png";
        try
        {
            string path = Platform.GetDataPath(name);
            CaptureBackBuffer().SavePng(path);
            _log($"Screenshot saved to {path}");
        }
        catch (IOException e)
        {
            _log($"Screenshot not saved: {e.Message}");
        }
        catch (UnauthorizedAccessException e)
        {
            _log($"Screenshot not saved: {e.Message}");
        }
    }

    private Letterbox FitLetterbox()
    {
        Point size = BackBufferSize;
        return Letterbox.Fit(size.X, size.Y, _options.VirtualWidth, _options.VirtualHeight);
    }

    // a quick Alt+Enter can be over before the next poll sees Alt held, so the chord is also
    // followed key event by key event
    private void NoteChordKey(Keys key, bool down)
    {
        if (key is Keys.LeftAlt or Keys.RightAlt)
        {
            _altHeld = down;
        }
        else if (down && key == Keys.Enter && _altHeld)
        {
            _altEnterHeard = true;
        }
    }

    private void WaitForFrameStart()
    {
        if (_options.TargetFps <= 0 || _lastFrameTicks < 0)
        {
            return;
        }

        long due = _lastFrameTicks + (Stopwatch.Frequency / _options.TargetFps);
        long spinFrom = Stopwatch.Frequency / 500; // the last 2 ms: sleeping may overshoot
        while (true)
        {
            long left = due - _clock.ElapsedTicks;
            if (left <= 0)
            {
                return;
            }

            if (left > spinFrom)
            {
                Thread.Sleep(1);
            }
            else
            {
                Thread.Yield();
            }
        }
    }

    private void OnClientSizeChanged(object? sender, EventArgs e)
    {
        if (_applyingSize || _fullScreen)
        {
            return;
        }

        Rectangle client = Window.ClientBounds;
        if (client.Width <= 0 || client.Height <= 0)
        {
            return;
        }

        _windowedSize = new Point(client.Width, client.Height);
        if (client.Width != _graphics.PreferredBackBufferWidth || client.Height != _graphics.PreferredBackBufferHeight)
        {
            ResizeBackBuffer(client.Width, client.Height);
        }
    }

    private void ResizeBackBuffer(int width, int height)
    {
        _applyingSize = true;
        try
        {
            _graphics.PreferredBackBufferWidth = width;
            _graphics.PreferredBackBufferHeight = height;
            _graphics.ApplyChanges();
        }
        finally
        {
            _applyingSize = false;
        }
    }

    private Rectangle MonitorBounds()
    {
        if (SdlDisplay.TryGetBounds(Window.Handle, out Rectangle bounds))
        {
            return bounds;
        }

        DisplayMode desktop = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
        return new Rectangle(0, 0, desktop.Width, desktop.Height);
    }
}
