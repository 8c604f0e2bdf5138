namespace Engine.Animation;

/// <summary>
/// Keyframes of one property of one object. <see cref="Path"/> names the object from the
/// animator's own: "" for the animator's object, "Arm" for its child named Arm, "Body/Arm" for the
/// child Arm of its child Body (direct children, first match). Keys are in time order. Before the
/// first key the track holds the first key's value, after the last key the last one's.
/// </summary>
public sealed class AnimationTrack
{
    public string Path = "";

    public AnimatedProperty Property;

    /// <summary>Ignored by sprite and active tracks, which always step.</summary>
    public KeyInterpolation Interpolation = KeyInterpolation.Linear;

    public List<Keyframe> Keys = new();
}
