/*
 * Keeps a label over one grenade and prints its remaining fuse. SetConnections supplies the
 * grenade and draws at once; each late update then repeats Refresh, which does nothing until a
 * grenade is set.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Game.Play;

/// <summary>The whole seconds left on a timed grenade's fuse, floating half a unit above it; never 0.</summary>
public class GrenadeCountdown : Component
{
    public static readonly Vector2 Offset = new(0f, 0.5f);

    public Transform? grenadeTransform;
    public GrenadeBehaviour? grenadeController;
    public TextRenderer? text;

    public void SetConnections(GrenadeBehaviour grenade)
    {
        grenadeController = grenade;
        grenadeTransform = grenade.Transform;
        Refresh();
    }

    /// <summary>
    /// Rounds up, so 2.1 shows 3 and exactly 2 shows 2; the floor of 1 catches zero and negative
    /// time.
    /// </summary>
    public static int Shown(float timeLeft) => Math.Max(1, (int)MathF.Ceiling(timeLeft));

    protected override void OnCreated()
    {
        text ??= GetComponentInChildren<TextRenderer>(includeInactive: true);
        if (text is not null)
            text.SortingOrder = 1200;
    }

    protected override void OnLateUpdate() => Refresh();

    private void Refresh()
    {
        // Once the grenade is destroyed, the label keeps its last position and number.
        if (grenadeController is null || !EngineObject.IsAlive(grenadeController) || grenadeTransform is null)
            return;
        Transform.Position = grenadeTransform.Position + Offset;
        if (text is not null)
            text.Text = Shown(grenadeController.TimeLeftToExplode).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
