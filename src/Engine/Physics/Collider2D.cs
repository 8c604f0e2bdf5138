namespace Engine.Physics;

/// <summary>Base of the 2D colliders (placeholder).</summary>
public abstract class Collider2D : Component
{
}
