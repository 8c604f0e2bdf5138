namespace Engine.MonoGame;

using Microsoft.Xna.Framework;

/// <summary>How <see cref="DesktopWindow"/> opens. The defaults are the game's.</summary>
public sealed record DesktopWindowOptions
{
    public string Title { get; init; } = "Ricochet Wizard";

    /// <summary>Window size in pixels when windowed; portrait 9:16.</summary>
    public int Width { get; init; } = 540;

    public int Height { get; init; } = 960;

    /// <summary>The virtual screen the game lays out on; only its aspect reaches the window.</summary>
    public int VirtualWidth { get; init; } = 1080;

    public int VirtualHeight { get; init; } = 1920;

    /// <summary>Frame-rate cap; 0 runs as fast as the machine allows (tests).</summary>
    public int TargetFps { get; init; } = 60;

    /// <summary>Colour of the virtual screen before the draw hook runs; the bars are always black.</summary>
    public Color Background { get; init; } = Color.Black;

    /// <summary>Closes the window after this many drawn frames; 0 runs until closed.</summary>
    public int FrameLimit { get; init; }

    public bool StartFullScreen { get; init; }
}
