using System.Numerics;

namespace Engine.UI;

/// <summary>
/// One press of the pointer as the UI routes it, handed to every pointer handler from the press
/// to the release. Positions are screen pixels (bottom-left origin, y up).
/// </summary>
public sealed class PointerEventData
{
    /// <summary>Where the pointer is now.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>How far the pointer moved since the previous frame.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the press began.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>The graphic's object hit when the press began.</summary>
    public GameObject? PressRaycastObject { get; internal set; }

    /// <summary>The graphic's object under the pointer at the latest event (null over nothing of the UI).</summary>
    public GameObject? CurrentRaycastObject { get; internal set; }

    /// <summary>The object whose handlers received the press (and will receive the release).</summary>
    public GameObject? PointerPress { get; internal set; }

    /// <summary>The object whose drag handlers follow this press.</summary>
    public GameObject? PointerDrag { get; internal set; }

    /// <summary>True once the pointer moved past the drag threshold and a drag began.</summary>
    public bool Dragging { get; internal set; }

    /// <summary>A release over the pressed object still counts as a click (no drag began).</summary>
    public bool EligibleForClick { get; internal set; }

    /// <summary>For a scroll event: wheel notches this frame, y positive when turned away from the player.</summary>
    public Vector2 ScrollDelta { get; internal set; }

    /// <summary>Real time of the press, in seconds since start-up.</summary>
    public double PressTime { get; internal set; }
}
