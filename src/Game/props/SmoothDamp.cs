namespace Game.Props;

/// <summary>
/// A critically damped spring towards a target (the easing used by rail walkers): ω = 2 /
/// smoothing time, x = ω·dt, damping 1 / (1 + x + 0.48x² + 0.235x³), the change limited to
/// maximum speed × smoothing time, and the value never carried past the target.
/// </summary>
public static class SmoothDamp
{
    public static float Step(float current, float target, ref float velocity, float smoothingTime, float maxSpeed, float dt)
    {
        smoothingTime = PropMath.Duration(smoothingTime);
        if (dt <= 0f)
            return current;
        var omega = 2f / smoothingTime;
        var x = omega * dt;
        var damping = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var wanted = target;
        var maxChange = MathF.Max(0f, maxSpeed) * smoothingTime;
        var change = Math.Clamp(current - target, -maxChange, maxChange);
        target = current - change;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * damping;
        var result = target + (change + temp) * damping;
        if (wanted - current > 0f == result > wanted)
        {
            result = wanted;
            velocity = (result - wanted) / dt;
        }
        return result;
    }
}
