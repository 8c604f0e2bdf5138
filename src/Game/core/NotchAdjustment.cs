using System.Numerics;
using Engine;
using Engine.UI;

namespace Game.Core;

/// <summary>
/// Base of the small components that move a UI element out of a display cut-out's way once, when
/// created, and only on a screen with a notch. The element is the component's own rect transform.
/// </summary>
public abstract class NotchAdjustment : Component
{
    public const float NOTCH_OFFSET = 90f;

    protected override void OnCreated()
    {
        if (NotchFinder.IsNotch())
            Adjust();
    }

    protected abstract void Adjust();

    protected RectTransform? Element
    {
        get
        {
            if (Transform is RectTransform rect)
                return rect;
            Log.Warning("[Notch] " + GameObject.Name + " is not a UI element; nothing moved");
            return null;
        }
    }

    internal static void MoveDown(RectTransform? element, float amount)
    {
        if (element is not null)
            element.AnchoredPosition -= new Vector2(0f, amount);
    }
}
