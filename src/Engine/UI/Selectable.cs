using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Base of the controls the pointer presses (buttons, toggles). A control is interactable when
/// its own <see cref="Interactable"/> is on and no canvas group above turns interactivity off;
/// a control that is not still takes the press (it lands on the UI, not on gameplay) but does
/// nothing with it. Its look follows its state (normal, pressed while a press that began on it is
/// held, disabled when not interactable) through <see cref="Transition"/>: a colour tint on
/// <see cref="TargetGraphic"/> or a sprite swap on the target image. Looks change at once.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler
{
    public bool Interactable = true;

    public SelectionTransition Transition = SelectionTransition.ColorTint;

    public ColorBlock Colors = ColorBlock.Default;

    /// <summary>The graphic whose look follows the state; the graphic on the control's own object when not set.</summary>
    public Graphic? TargetGraphic;

    /// <summary>Sprite swap: drawn while pressed (the target's own sprite when not set).</summary>
    public Sprite? PressedSprite;

    /// <summary>Sprite swap: drawn while not interactable (the target's own sprite when not set).</summary>
    public Sprite? DisabledSprite;

    private bool _pressed;
    private Graphic? _styled;

    public bool IsPressed => _pressed;

    public SelectionState CurrentState =>
        !IsInteractable() ? SelectionState.Disabled : _pressed ? SelectionState.Pressed : SelectionState.Normal;

    /// <summary>The graphic styled by the state: <see cref="TargetGraphic"/>, else the object's own graphic.</summary>
    public Graphic? Target => EngineObject.IsAlive(TargetGraphic) ? TargetGraphic : GetComponent<Graphic>();

    public bool IsInteractable() => Interactable && CanvasGroup.Resolve(GameObject).Interactable;

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        _pressed = true;
        ApplyLook();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        _pressed = false;
        ApplyLook();
    }

    /// <summary>Brings the target's tint or sprite in line with the current state.</summary>
    internal void ApplyLook()
    {
        var target = Target;
        if (!ReferenceEquals(target, _styled))
        {
            ClearLook();
            _styled = target;
        }
        if (target is null)
            return;
        var state = CurrentState;
        switch (Transition)
        {
            case SelectionTransition.ColorTint:
                target._stateTint = Colors.ColorFor(state);
                if (target is Image tintedImage)
                    tintedImage._overrideSprite = null;
                break;
            case SelectionTransition.SpriteSwap:
                target._stateTint = Color.White;
                if (target is Image image)
                    image._overrideSprite = state switch
                    {
                        SelectionState.Pressed => PressedSprite,
                        SelectionState.Disabled => DisabledSprite,
                        _ => null,
                    };
                break;
            default:
                target._stateTint = Color.White;
                if (target is Image plainImage)
                    plainImage._overrideSprite = null;
                break;
        }
    }

    protected internal override void OnEnabled()
    {
        Engine.Ui.RegisterSelectable(this);
        ApplyLook();
    }

    protected internal override void OnDisabled()
    {
        Engine.Ui.UnregisterSelectable(this);
        _pressed = false;
        ClearLook();
    }

    private void ClearLook()
    {
        if (_styled is null)
            return;
        _styled._stateTint = Color.White;
        if (_styled is Image image)
            image._overrideSprite = null;
        _styled = null;
    }
}
