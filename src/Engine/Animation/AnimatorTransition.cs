namespace Engine.Animation;

/// <summary>
/// A move from one state to another. It fires when its trigger is set (a trigger-less transition
/// needs an exit time) and, with <see cref="HasExitTime"/>, once the current state's normalised time
/// has reached <see cref="ExitTime"/>. Firing consumes the trigger. Transitions are instant: the new
/// state starts at its clip's beginning.
/// </summary>
public sealed class AnimatorTransition
{
    /// <summary>The <see cref="From"/> value that matches every state.</summary>
    public const string AnyState = "*";

    /// <summary>The state it leaves: a state name, or "" / "*" for any state.</summary>
    public string From = AnyState;

    public string To = "";

    /// <summary>The trigger that fires it; "" for a transition on exit time alone.</summary>
    public string Trigger = "";

    public bool HasExitTime;

    /// <summary>
    /// Normalised time of the state being left at which the transition may fire (1 = the end of the
    /// first play of its clip; for a looping clip, 2 = the end of its second cycle).
    /// </summary>
    public float ExitTime = 1f;

    /// <summary>For an any-state transition: whether it may restart the state it leads to.</summary>
    public bool CanTransitionToSelf = true;

    public bool IsFromAnyState => From.Length == 0 || From == AnyState;
}
