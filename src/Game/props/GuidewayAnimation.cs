using Engine;

namespace Game.Props;

/// <summary>Turns the gears drawn at the joints of a rail's segments.</summary>
public class GuidewayAnimation : Component
{
    public float rotationSpeed = 90f;
    public Transform? lineHolder;
    public List<Transform> gears = [];

    protected override void OnStart()
    {
        // the rail lays its segments out when created, so the gears exist by now
        gears.Clear();
        if (lineHolder is null)
            return;
        for (var i = 0; i < lineHolder.ChildCount; i++)
        {
            var gear = lineHolder.GetChild(i).Find("Gear");
            if (gear is not null)
                gears.Add(gear);
        }
    }

    protected override void OnUpdate()
    {
        var turn = rotationSpeed * Time.DeltaTime;
        foreach (var gear in gears)
        {
            if (EngineObject.IsAlive(gear.GameObject))
                gear.LocalRotation += turn;
        }
    }
}
