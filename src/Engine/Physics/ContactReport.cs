namespace Engine.Physics;

/// <summary>One contact as delivered to components (placeholder).</summary>
public sealed class ContactReport
{
}
