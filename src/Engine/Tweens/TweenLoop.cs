namespace Engine.Tweens;

/// <summary>How a tween with more than one cycle plays the cycles after the first.</summary>
public enum TweenLoop
{
    /// <summary>Every cycle runs from the start value to the end value again.</summary>
    Restart,

    /// <summary>Cycles alternate direction: there, back, there… (each leg is one cycle).</summary>
    PingPong,
}
