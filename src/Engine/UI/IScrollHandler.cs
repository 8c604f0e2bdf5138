namespace Engine.UI;

/// <summary>
/// Implemented by a component that answers the mouse wheel. A frame in which the wheel turned sends
/// one event to the nearest object, from the graphic under the pointer upwards, that has an enabled
/// component implementing the interface; the amount is <see cref="PointerEventData.ScrollDelta"/>.
/// </summary>
public interface IScrollHandler
{
    void OnScroll(PointerEventData eventData);
}
