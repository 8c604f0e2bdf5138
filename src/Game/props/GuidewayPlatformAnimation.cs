using Engine;

namespace Game.Props;

/// <summary>Turns the gear of a rail walker while it moves; it stands still when the walker does.</summary>
public class GuidewayPlatformAnimation : Component
{
    public Transform? gearTransform;
    public float rotationSpeed = 25f;
    public GuidewayWalker? walker;

    protected override void OnCreated()
    {
        walker ??= GetComponent<GuidewayWalker>();
        gearTransform ??= Transform.FindDeepChild("Gear");
    }

    protected override void OnUpdate()
    {
        if (gearTransform is not null && walker is not null)
            gearTransform.LocalRotation += Time.DeltaTime * rotationSpeed * Math.Abs(walker.moveDirection);
    }
}
