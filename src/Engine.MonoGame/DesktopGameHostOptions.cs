namespace Engine.MonoGame;

/// <summary>How <see cref="DesktopGameHost"/> starts. The defaults are the game's.</summary>
public sealed record DesktopGameHostOptions
{
    /// <summary>The content folder; null finds the default one (next to the executable, else up from the working folder).</summary>
    public string? ContentRoot { get; init; }

    public int Seed { get; init; } = 1;

    public DesktopWindowOptions Window { get; init; } = new();

    /// <summary>Never open the audio device (tests, benchmarks); the engine then runs its mixer itself.</summary>
    public bool Silent { get; init; }

    /// <summary>A scene loaded once the window is up, if set.</summary>
    public string? FirstScene { get; init; }

    /// <summary>The log file, relative to the data folder; null writes none.</summary>
    public string? LogFile { get; init; } = "logs/ricochet-wizard.log";

    /// <summary>End the run cleanly on SIGTERM and SIGINT, as closing the window does.</summary>
    public bool QuitOnTerminationSignals { get; init; } = true;

    /// <summary>The font texts use when theirs is not loaded; it is loaded first.</summary>
    public string DefaultFont { get; init; } = "DejaVuSans";
}
