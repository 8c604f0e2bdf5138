namespace Game;

/// <summary>
/// Marks a class that keeps process-wide state (event channels, counters, single-instance services)
/// and has a <c>static void ResetStatics()</c> that returns it to its start-up state.
/// <see cref="GameSetup.ResetStatics"/> calls every one when a host starts a fresh game, so tests and
/// the level runner never see what an earlier run left behind.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class StaticStateAttribute : Attribute;
