/*
 * Test component that turns pointer callbacks into strings, so that a test can compare a whole
 * gesture, order included, with one expected list.
 */
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>Writes the pointer events it receives, with the press's position, into a journal.</summary>
public sealed class PointerRecorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public List<string> Journal = new();

    public void OnPointerDown(PointerEventData e) => Journal.Add($"down {e.Position.X},{e.Position.Y}");

    public void OnPointerUp(PointerEventData e) => Journal.Add("up");

    public void OnPointerClick(PointerEventData e) => Journal.Add("click");

    /// <summary>
    /// Uses the press position because a drag begins only after the pointer has moved away from it.
    /// </summary>
    public void OnBeginDrag(PointerEventData e) => Journal.Add($"begin-drag from {e.PressPosition.X},{e.PressPosition.Y}");

    /// <summary>
    /// The delta counts from the previous move, not from the press.
    /// </summary>
    public void OnDrag(PointerEventData e) => Journal.Add($"drag {e.Delta.X},{e.Delta.Y}");

    public void OnEndDrag(PointerEventData e) => Journal.Add("end-drag");
}
