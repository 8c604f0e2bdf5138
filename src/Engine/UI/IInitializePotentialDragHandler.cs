namespace Engine.UI;

/// <summary>
/// Implemented by a component that wants pointer events. The UI sends each event to the nearest
/// object, from the graphic hit upwards, that has an enabled component implementing the
/// interface, and to every such component of that object.
/// </summary>
public interface IInitializePotentialDragHandler
{
    /// <summary>A press began that may turn into a drag of this object (a scroll view stops gliding here).</summary>
    void OnInitializePotentialDrag(PointerEventData eventData);
}
