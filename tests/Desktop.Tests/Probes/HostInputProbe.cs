using System.Globalization;
using System.Numerics;
using Engine;
using Engine.MonoGame;
using Engine.Rendering;
using Engine.UI;

namespace Desktop.Tests.Probes;

/// <summary>
/// Runs the real host with a camera and one UI button, and reports what the engine makes of the
/// input a test sends with xdotool: gameplay presses in world units, button clicks, the back
/// button. Runs until the window closes or the process is asked to end (SIGTERM); its process id
/// is written to the file named by the third argument, for the test to signal it.
/// </summary>
internal static class HostInputProbe
{
    public const string Name = "host-input";
    public const string Title = "Desktop.Tests host input";
    public const string Ready = "ready";
    public const string Closed = "closed";

    /// <summary>The button, in virtual pixels (y down): centred at (540, 1700), 400 × 200.</summary>
    public static readonly Vector2 ButtonCentre = new(540, 1700);

    public static int Run(string[] args)
    {
        int width = int.Parse(args[0], CultureInfo.InvariantCulture);
        int height = int.Parse(args[1], CultureInfo.InvariantCulture);
        string pidFile = args[2];
        var options = new DesktopGameHostOptions
        {
            ContentRoot = AppContext.BaseDirectory,
            Silent = true,
            Window = new DesktopWindowOptions { Title = Title, Width = width, Height = height },
        };

        using var host = new DesktopGameHost(options);
        host.Started += _ => Build();
        host.Drawn += h =>
        {
            if (h.Window.FramesDrawn == 2)
            {
                Report(Ready);
            }
        };
        File.WriteAllText(pidFile, Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        host.Run();
        Report(Closed);
        return 0;
    }

    public static void Report(string line)
    {
        Console.WriteLine(line);
        Console.Out.Flush();
    }

    private static void Build()
    {
        var cameraObject = new GameObject("Main Camera") { Tag = "MainCamera" };
        cameraObject.AddComponent<Camera>().OrthographicSize = 9.6f;
        cameraObject.AddComponent<InputReporter>();

        GameObject canvas = GameObject.CreateUi("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        GameObject button = GameObject.CreateUi("Button");
        button.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        RectTransform rect = button.RectTransform!;
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.AnchoredPosition = new Vector2(ButtonCentre.X, 1920f - ButtonCentre.Y);
        rect.SizeDelta = new Vector2(400, 200);
        button.AddComponent<Image>();
        button.AddComponent<Button>().OnClick.AddListener(() => Report("clicked"));
    }

    private sealed class InputReporter : Component
    {
        protected override void OnUpdate()
        {
            if (Engine.Input.PointerDown)
            {
                Vector2 p = Engine.Input.PointerWorldPosition;
                Report(string.Create(CultureInfo.InvariantCulture, $"world-down {p.X:F1} {p.Y:F1}"));
            }

            if (Engine.Input.BackPressed)
            {
                Report("back");
            }
        }
    }
}
