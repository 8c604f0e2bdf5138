using Engine;

namespace Game.Core;

public static class SceneObjectExtensions
{
    /// <summary>The object's component of type T, adding one when it has none.</summary>
    public static T GetOrAddComponent<T>(this GameObject gameObject) where T : Component, new()
    {
        ArgumentNullException.ThrowIfNull(gameObject);
        return gameObject.GetComponent<T>() ?? gameObject.AddComponent<T>();
    }
}
