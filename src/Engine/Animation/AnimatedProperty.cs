namespace Engine.Animation;

/// <summary>What one track of a clip drives on its target object, and which keyframe field it reads.</summary>
public enum AnimatedProperty
{
    /// <summary><see cref="Keyframe.Vector"/> into the local position.</summary>
    LocalPosition,

    /// <summary><see cref="Keyframe.Value"/> into the local rotation, degrees.</summary>
    Rotation,

    /// <summary><see cref="Keyframe.Vector"/> into the local scale.</summary>
    Scale,

    /// <summary><see cref="Keyframe.Sprite"/> through the object's <see cref="IAnimatedSprite"/>; always stepped.</summary>
    Sprite,

    /// <summary><see cref="Keyframe.Color"/> through the object's <see cref="Tweens.ITweenColorTarget"/>.</summary>
    Color,

    /// <summary><see cref="Keyframe.Value"/> as the alpha of the object's <see cref="Tweens.ITweenColorTarget"/>, colour kept.</summary>
    Alpha,

    /// <summary><see cref="Keyframe.Active"/> as the object's active flag; always stepped.</summary>
    Active,
}
