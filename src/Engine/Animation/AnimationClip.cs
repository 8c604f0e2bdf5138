namespace Engine.Animation;

/// <summary>
/// A key-framed animation: its length in seconds, whether it loops, its tracks and its events.
/// A clip that does not loop holds its last pose at the end.
/// </summary>
public sealed class AnimationClip
{
    public float Length = 1f;

    public bool Loop;

    public List<AnimationTrack> Tracks = new();

    public List<AnimationEvent> Events = new();
}
