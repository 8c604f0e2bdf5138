using Engine;

namespace Game.Core;

public static class GetComponentFromChild
{
    /// <summary>The component T of the descendant found by name (see <see cref="TransformDeepChildExtension"/>), or null.</summary>
    public static T? GetComponentFromNamedChild<T>(this GameObject gameObject, string childName) where T : class
    {
        if (gameObject is null || childName is null)
            return null;
        try
        {
            return TransformDeepChildExtension.FindDeepChild(gameObject.Transform, childName)?.GameObject.GetComponent<T>();
        }
        catch (InvalidOperationException)
        {
            // a destroyed object mid-lookup; the lookup promises nothing rather than a failure
            return null;
        }
    }
}
