namespace Engine.Animation;

/// <summary>A named state of a controller: the clip it plays and that clip's own speed factor.</summary>
public sealed class AnimatorState
{
    public string Name = "";

    public AnimationClip Clip = new();

    /// <summary>Multiplies the animator's speed while this state plays.</summary>
    public float Speed = 1f;
}
