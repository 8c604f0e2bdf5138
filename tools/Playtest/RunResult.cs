namespace Playtest;

/// <summary>
/// How one replay ended: <see cref="Result"/> is "win", "lose" or "timeout"; <see cref="Stars"/> is
/// what the level awarded (0 unless won); <see cref="Frames"/> counts every frame from the scene load
/// to the decision. <see cref="Passed"/> is a win with exactly the expected stars.
/// </summary>
public sealed record RunResult(int Level, int World, string Result, int Stars, int ExpectedStars, int Shots, int Frames)
{
    public const string Win = "win";
    public const string Lose = "lose";
    public const string Timeout = "timeout";

    public bool Passed => Result == Win && Stars == ExpectedStars;
}
