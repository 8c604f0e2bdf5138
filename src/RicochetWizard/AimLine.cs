using System.Numerics;
using Engine;
using Engine.Rendering;

namespace RicochetWizard;

/// <summary>While the pointer is held on the playfield, a line runs from the wizard to it.</summary>
internal sealed class AimLine : Component
{
    public LineRenderer? Line;
    public Transform? From;

    private readonly Vector2[] _points = new Vector2[2];

    protected override void OnUpdate()
    {
        if (Line == null || From == null)
        {
            return;
        }

        bool aiming = Engine.Input.PointerHeld;
        Line.Enabled = aiming;
        if (aiming)
        {
            _points[0] = From.Position;
            _points[1] = Engine.Input.PointerWorldPosition;
            Line.SetPositions(_points);
        }
    }
}
