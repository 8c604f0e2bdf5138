/*
 * The constructor of HeadlessHost reads the seed, content root, screen size and log switch once;
 * FrameSeconds is read again on each step.
 */
namespace Engine;

public sealed class HeadlessHostOptions
{
    /// <summary>Real seconds per frame.</summary>
    public float FrameSeconds { get; init; } = 1f / 60f;

    public int Seed { get; init; } = 1;

    public string? ContentRoot { get; init; }

    public int ScreenWidth { get; init; } = 1080;

    public int ScreenHeight { get; init; } = 1920;

    public bool LogToConsole { get; init; }
}
