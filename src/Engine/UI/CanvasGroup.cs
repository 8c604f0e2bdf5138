namespace Engine.UI;

/// <summary>
/// Settings that pass down a UI tree: <see cref="Alpha"/> multiplies the colour alpha of every
/// graphic below (groups below multiply again); <see cref="Interactable"/> off makes every
/// button and toggle below non-interactable; <see cref="BlocksRaycasts"/> off lets the pointer
/// pass through the graphics below as if they were not there (to what lies under them, or to
/// gameplay). A group with <see cref="IgnoreParentGroups"/> starts afresh, ignoring groups above it.
/// Only enabled groups on active objects take part.
/// </summary>
public sealed class CanvasGroup : Component
{
    public float Alpha = 1f;
    public bool Interactable = true;
    public bool BlocksRaycasts = true;
    public bool IgnoreParentGroups;

    /// <summary>The alpha, interactivity and pointer blocking that reach <paramref name="go"/> from the groups on it and above it.</summary>
    public static (float Alpha, bool Interactable, bool BlocksRaycasts) Resolve(GameObject go)
    {
        var alpha = 1f;
        var interactable = true;
        var blocks = true;
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            var stop = false;
            foreach (var c in t.GameObject.Components)
            {
                if (c is not CanvasGroup g || !g.IsActiveAndEnabled)
                    continue;
                alpha *= Mathf.Clamp01(g.Alpha);
                interactable &= g.Interactable;
                blocks &= g.BlocksRaycasts;
                stop |= g.IgnoreParentGroups;
            }
            if (stop)
                break;
        }
        return (alpha, interactable, blocks);
    }
}
