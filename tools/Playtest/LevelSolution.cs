namespace Playtest;

/// <summary>A winning run of one level: its shots in order and the stars it must earn.</summary>
public sealed record LevelSolution(int Level, int ExpectedStars, IReadOnlyList<Shot> Shots);
