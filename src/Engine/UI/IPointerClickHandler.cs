namespace Engine.UI;

/// <summary>
/// Implemented by a component that wants pointer events. The UI sends each event to the nearest
/// object, from the graphic hit upwards, that has an enabled component implementing the
/// interface, and to every such component of that object.
/// </summary>
public interface IPointerClickHandler
{
    /// <summary>The press went down and came up over this object without turning into a drag.</summary>
    void OnPointerClick(PointerEventData eventData);
}
