using System.Numerics;

namespace Engine.Animation;

/// <summary>
/// One key of a track: a time in the clip (seconds) and a value. A key carries one field per kind
/// of value; its track reads the one that fits its property (see <see cref="AnimatedProperty"/>).
/// </summary>
public sealed class Keyframe
{
    public float Time;

    /// <summary>Position or scale.</summary>
    public Vector2 Vector;

    /// <summary>Rotation in degrees, or alpha.</summary>
    public float Value;

    public Color Color = Color.White;

    /// <summary>Sprite name handed to <see cref="IAnimatedSprite.SetSpriteName"/>.</summary>
    public string Sprite = "";

    public bool Active = true;
}
