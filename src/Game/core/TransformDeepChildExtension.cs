using Engine;

namespace Game.Core;

public static class TransformDeepChildExtension
{
    /// <summary>
    /// A descendant named <paramref name="aName"/>: the direct children are tried first (the first
    /// match wins), then each child's subtree in order; null when there is none.
    /// </summary>
    public static Transform? FindDeepChild(this Transform aParent, string aName)
    {
        ArgumentNullException.ThrowIfNull(aParent);
        for (var i = 0; i < aParent.ChildCount; i++)
        {
            var child = aParent.GetChild(i);
            if (child.GameObject.Name == aName)
                return child;
        }
        for (var i = 0; i < aParent.ChildCount; i++)
        {
            var hit = FindDeepChild(aParent.GetChild(i), aName);
            if (hit is not null)
                return hit;
        }
        return null;
    }
}
