namespace Engine.UI;

/// <summary>
/// Implemented by a component that wants pointer events. The UI sends each event to the nearest
/// object, from the graphic hit upwards, that has an enabled component implementing the
/// interface, and to every such component of that object.
/// </summary>
public interface IPointerUpHandler
{
    /// <summary>The press that went down on this object ended, wherever the pointer is now.</summary>
    void OnPointerUp(PointerEventData eventData);
}
