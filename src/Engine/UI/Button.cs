using Engine.Content;

namespace Engine.UI;

/// <summary>
/// A control that runs <see cref="OnClick"/> (its entries in order) when pressed and released
/// over it. A press that turns into a drag (a scroll view under the finger takes it) does not
/// click, nor does a release away from the button. A non-interactable or disabled button never clicks.
/// </summary>
public class Button : Selectable, IPointerClickHandler
{
    /// <summary>What a click runs: entries wired in the template, then listeners added by code, in order.</summary>
    public ActionList OnClick { get; set; } = new();

    public void OnPointerClick(PointerEventData eventData) => Press();

    /// <summary>Clicks the button from code, under the same conditions as a pointer click.</summary>
    public void Press()
    {
        if (!IsActiveAndEnabled || !IsInteractable())
            return;
        OnClick.Invoke();
    }
}
