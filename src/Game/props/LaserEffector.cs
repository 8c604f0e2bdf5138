using Engine;
using Engine.Content;

namespace Game.Props;

/// <summary>What an object does when a laser beam reaches it: one list for an ordinary beam, another for an exploding one.</summary>
public class LaserEffector : Component
{
    public ActionList OnLaserEnterAction = new();
    public ActionList OnLaserExplosionAction = new();

    /// <summary>How many times a beam has reached the object.</summary>
    public int EnterCount { get; private set; }

    public void OnLaserEnter(bool explosion)
    {
        EnterCount++;
        if (explosion)
            OnLaserExplosionAction.Invoke();
        else
            OnLaserEnterAction.Invoke();
    }

    /// <summary>Action-list target: removes the object the effector is on.</summary>
    public void DestroyObject() => GameObject.Destroy(GameObject);
}
