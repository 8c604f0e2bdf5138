using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Sequences;
using Game.Play;

namespace Game.Props;

/// <summary>
/// A blockade that drops when a bullet strikes it: its collider goes and its visible part sinks.
/// With <see cref="canAppearAgain"/> it stands up again after <see cref="timeToAppearAgain"/>.
/// </summary>
public class RemovableBlockade : Component
{
    public static readonly Vector2 DownPosition = new(0f, -0.75f);

    public Transform? visualBlockadeTransform;
    public bool canAppearAgain;
    public float timeToAppearAgain = 3f;
    public Collider2D? collider;
    public Vector2 startPosition;

    private SequenceHandle _appear;

    public bool IsDown => collider is not null && !collider.Enabled;

    public void HideBlockade()
    {
        if (collider is not null)
            collider.Enabled = false;
        if (visualBlockadeTransform is not null)
            visualBlockadeTransform.LocalPosition = DownPosition;
        // hidden again while down: the wait starts over
        StopSequence(_appear);
        if (canAppearAgain)
            _appear = StartSequence(AppearLater());
    }

    public void AppearBlockade()
    {
        if (collider is not null)
            collider.Enabled = true;
        if (visualBlockadeTransform is not null)
            visualBlockadeTransform.LocalPosition = startPosition;
    }

    protected override void OnCreated()
    {
        collider ??= GetComponent<Collider2D>();
        if (visualBlockadeTransform is not null)
            startPosition = visualBlockadeTransform.LocalPosition;
    }

    protected override void OnContactBegin(ContactReport contact)
    {
        if (contact.Collider is { } other && other.GetComponent<BulletBehaviour>() is not null)
            HideBlockade();
    }

    private IEnumerator<Wait> AppearLater()
    {
        yield return Wait.ForSeconds(timeToAppearAgain);
        AppearBlockade();
    }
}
