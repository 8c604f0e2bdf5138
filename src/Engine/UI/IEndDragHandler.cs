namespace Engine.UI;

/// <summary>
/// Implemented by a component that wants pointer events. The UI sends each event to the nearest
/// object, from the graphic hit upwards, that has an enabled component implementing the
/// interface, and to every such component of that object.
/// </summary>
public interface IEndDragHandler
{
    /// <summary>The drag of this object ended with the release.</summary>
    void OnEndDrag(PointerEventData eventData);
}
