using System.Numerics;
using Engine;
using Engine.Content;

namespace Game.Play;

/// <summary>
/// The dotted parabola of a throw: dots at every <see cref="trajectorySimulationDelta"/> of the first
/// <see cref="trajectorySimulationTime"/>, shrinking along the way. The dots are placed with the same
/// integration as the physics step, so the grenade flies through them (until it meets something:
/// the dots ignore walls).
/// </summary>
public class ThrowTrajectory : Component
{
    public float trajectorySimulationTime = 1f;
    public float trajectorySimulationDelta = 0.05f;
    public float firstPointScale = 0.6f;
    public float lastPointScale = 0.4f;
    public Template? pointTemplate;
    public List<GameObject> points = new();
    public GameObject? pointsParent;

    public int PointCount => (int)MathF.Floor(trajectorySimulationTime / trajectorySimulationDelta + 1e-4f);

    public void ShowGrenadeThrowTrajectory(Vector2 originPosition, Vector2 throwForce, float grenadeMass)
    {
        if (pointsParent is null)
            return;
        pointsParent.SetActive(true);
        var velocity = grenadeMass > 0f ? throwForce / grenadeMass : Vector2.Zero;
        var step = Time.FixedDeltaTime;
        for (var i = 0; i < points.Count; i++)
            points[i].Transform.Position = DotPosition(i, originPosition, velocity, step);
    }

    /// <summary>Where dot <paramref name="index"/> of a throw from <paramref name="origin"/> at <paramref name="velocity"/> goes with physics steps of <paramref name="step"/> seconds.</summary>
    public Vector2 DotPosition(int index, Vector2 origin, Vector2 velocity, float step) =>
        PointAt(origin, velocity, Engine.Physics.Gravity, (index + 1) * trajectorySimulationDelta, step);

    /// <summary>The scale of dot <paramref name="index"/>: they shrink along the path.</summary>
    public float DotScale(int index) => firstPointScale - (float)index / PointCount * (firstPointScale - lastPointScale);

    public void HideTrajectoryPoints() => pointsParent?.SetActive(false);

    /// <summary>
    /// Where a body thrown from <paramref name="origin"/> at <paramref name="velocity"/> is after
    /// <paramref name="time"/>, stepped as the physics steps it (velocity first, then position, every
    /// <paramref name="step"/> seconds): after k steps it has gone v·k·step + g·step²·k(k+1)/2. Between
    /// steps the same curve is followed; with no step it is the exact parabola.
    /// </summary>
    public static Vector2 PointAt(Vector2 origin, Vector2 velocity, Vector2 gravity, float time, float step)
    {
        var k = step > 0f ? time / step : 0f;
        return origin + velocity * time + gravity * (0.5f * time * time + 0.5f * time * (k > 0f ? step : 0f));
    }

    protected override void OnCreated()
    {
        pointsParent = new GameObject("TrajectoryPoints");
        var n = PointCount;
        for (var i = 0; i < n; i++)
        {
            if (pointTemplate is null)
                break;
            var dot = pointTemplate.Instantiate(pointsParent.Transform);
            dot.Transform.LocalScale = new Vector2(DotScale(i));
            points.Add(dot);
        }
        pointsParent.SetActive(false);
    }

    protected override void OnDestroyed()
    {
        if (pointsParent is not null && EngineObject.IsAlive(pointsParent))
            GameObject.Destroy(pointsParent);
    }
}
