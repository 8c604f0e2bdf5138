namespace Engine.Physics;

/// <summary>
/// Implemented by a component that wants to hear when a joint on its scene object breaks. It is
/// called after the physics step in which the joint broke, before the joint component is destroyed.
/// </summary>
public interface IJointBreakReceiver
{
    void OnJointBreak(HingeJoint2D joint);
}
