using System.Numerics;
using Engine.Particles;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// One graphic (or particle system) to draw, in the order the list gives (later items over earlier ones). Positions
/// are screen pixels, bottom-left origin, y up: <see cref="LocalToScreen"/> maps the graphic's
/// local space (where <see cref="LocalRect"/>, text runs and fill parts are given) to the screen.
/// <see cref="Color"/> is final (own colour, state tint, canvas-group alpha). When
/// <see cref="IsClipped"/>, nothing outside <see cref="ClipRect"/> (screen pixels) may be drawn.
/// <see cref="PixelsPerUnit"/> turns canvas-unit sizes (font sizes, outline offsets) into pixels.
/// The renderer reads the rest from the graphic: an <see cref="Image"/>'s type and fill, a
/// <see cref="Text"/>'s runs and effect, a <see cref="RawImage"/>'s texture.
/// <para>
/// An item is either a graphic (<see cref="Graphic"/> set) or a particle system on an object under
/// the canvas (<see cref="Particles"/> set). For particles, <see cref="LocalToScreen"/> maps the
/// system's simulation space to the screen, <see cref="LocalRect"/> bounds the live particles
/// there, <see cref="Color"/> is the system's tint with the groups' alpha (each particle's own
/// colour multiplies it), and a particle's size is in canvas units: its quad, built in simulation
/// space about the particle's position and turned by its rotation there, is
/// <c>Size × ParticleScale.X</c> wide and <c>Size × ParticleScale.Y</c> × the sprite's height ÷
/// width high, which makes it <c>Size × PixelsPerUnit</c> screen pixels across whatever the scale
/// of the objects between the canvas and the system.
/// </para>
/// </summary>
public readonly record struct UiDrawItem
{
    /// <summary>The graphic to draw; null for a particle item.</summary>
    public Graphic? Graphic { get; init; }

    /// <summary>The particle system to draw; null for a graphic.</summary>
    public ParticleSystem? Particles { get; init; }

    /// <summary>The canvas whose order the item draws in.</summary>
    public required Canvas Canvas { get; init; }

    public required int SortOrder { get; init; }

    public required Matrix3x2 LocalToScreen { get; init; }

    /// <summary>The part of the element the graphic covers, in local units (an image's kept aspect is applied).</summary>
    public required UiRect LocalRect { get; init; }

    public required Color Color { get; init; }

    /// <summary>
    /// For images: the sprite to draw now (pressed or disabled swaps applied); null draws a plain colour.
    /// For particles: the particle picture; null draws a soft dot.
    /// </summary>
    public Sprite? Sprite { get; init; }

    /// <summary>For texts: the laid-out runs, in the graphic's local space.</summary>
    public IReadOnlyList<TextRun>? TextRuns { get; init; }

    public bool IsClipped { get; init; }

    public UiRect ClipRect { get; init; }

    /// <summary>Screen pixels per local unit of a graphic; for particles, per canvas unit of the screen canvas.</summary>
    public required float PixelsPerUnit { get; init; }

    /// <summary>For particles: simulation-space units per canvas unit of particle size, along x and y.</summary>
    public Vector2 ParticleScale { get; init; }

    /// <summary>The dissolve effect on the graphic's object, if any.</summary>
    public UiDissolve? Dissolve { get; init; }

    /// <summary>Corners on the screen: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetScreenCorners(Span<Vector2> corners) => RectTransform.CornersOf(LocalRect, LocalToScreen, corners);
}
