namespace Engine.UI;

/// <summary>
/// Implemented by a component that wants pointer events. The UI sends each event to the nearest
/// object, from the graphic hit upwards, that has an enabled component implementing the
/// interface, and to every such component of that object.
/// </summary>
public interface IDragHandler
{
    /// <summary>The pointer moved during a drag of this object (once per frame with the frame's movement).</summary>
    void OnDrag(PointerEventData eventData);
}
