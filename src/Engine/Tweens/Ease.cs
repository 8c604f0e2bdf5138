namespace Engine.Tweens;

/// <summary>
/// The standard easing curves. Each maps a tween's progress 0…1 to an eased fraction that starts at
/// exactly 0 and ends at exactly 1; Back and Elastic pass outside 0…1 on the way and are not
/// clamped. <see cref="Easing.Default"/> is the one a tween gets when none is chosen.
/// </summary>
public enum Ease
{
    Linear,
    InSine,
    OutSine,
    InOutSine,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InQuart,
    OutQuart,
    InOutQuart,
    InQuint,
    OutQuint,
    InOutQuint,
    InExpo,
    OutExpo,
    InOutExpo,
    InCirc,
    OutCirc,
    InOutCirc,
    InBack,
    OutBack,
    InOutBack,
    InElastic,
    OutElastic,
    InOutElastic,
    InBounce,
    OutBounce,
    InOutBounce,
}
