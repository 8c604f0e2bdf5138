using Engine;
using Engine.Physics;

namespace Game.Props;

/// <summary>Puts a drawn pin where its object's hinge joint is anchored.</summary>
public class HingeJointSpriteUpdate : Component
{
    public Transform? jointSprite;

    protected override void OnStart()
    {
        var joint = GetComponent<HingeJoint2D>();
        if (joint is not null && jointSprite is not null)
            jointSprite.Position = joint.WorldAnchor;
    }
}
