namespace Engine.UI;

/// <summary>
/// Implemented by a component that wants pointer events. The UI sends each event to the nearest
/// object, from the graphic hit upwards, that has an enabled component implementing the
/// interface, and to every such component of that object.
/// </summary>
public interface IPointerDownHandler
{
    /// <summary>The pointer went down over this object (or a child without a handler of its own).</summary>
    void OnPointerDown(PointerEventData eventData);
}
