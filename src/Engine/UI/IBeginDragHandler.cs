namespace Engine.UI;

/// <summary>
/// Implemented by a component that wants pointer events. The UI sends each event to the nearest
/// object, from the graphic hit upwards, that has an enabled component implementing the
/// interface, and to every such component of that object.
/// </summary>
public interface IBeginDragHandler
{
    /// <summary>The press moved past the drag threshold: the drag of this object begins.</summary>
    void OnBeginDrag(PointerEventData eventData);
}
