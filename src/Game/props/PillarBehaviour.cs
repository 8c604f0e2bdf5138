using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Engine.Sequences;

namespace Game.Props;

/// <summary>
/// A pillar that rises and sinks: raised it is <see cref="size"/> times its base height taller.
/// A plain pillar cycles for ever (change, rest, change, rest); <see cref="enableOnStart"/> starts it
/// raised, <see cref="buttonAction"/> waits for <see cref="ActivatePillar"/>, <see cref="oneTimeUse"/>
/// changes once. The sprite grows upward from its foot, and the box collider on the same object
/// follows the drawn height in place, so what stands on the pillar rides up with it.
/// </summary>
public class PillarBehaviour : Component
{
    public SpriteRenderer? PillarSR;
    public BoxCollider2D? pillarCollider;
    public bool enableOnStart;
    public bool buttonAction;
    public bool oneTimeUse;
    public float activeTime = 3f;
    public float inActiveTime = 3f;
    public float movingTime = 1f;
    public float size = 1f;
    public Vector2 baseSize = new(1.62f, 2.4f);
    public bool isActive;
    public bool isMoving;

    private float _colliderWidth = -1f;
    private bool _changed;

    /// <summary>The fraction of the extra height drawn now: 0 lowered, 1 raised.</summary>
    public float Fraction { get; private set; }

    /// <summary>Switch target: starts the cycle (or the one change of a one-time pillar).</summary>
    public void ActivatePillar()
    {
        StartSequence(InitialWait());
        if (!oneTimeUse)
            buttonAction = false;
        StartSequence(Change());
    }

    /// <summary>Inverts the raised state and returns it.</summary>
    public bool switchActive()
    {
        isActive = !isActive;
        return isActive;
    }

    /// <summary>Draws the pillar (and sizes its collider) at a fraction of the extra height.</summary>
    public void setSize(float timeScale)
    {
        Fraction = Math.Clamp(timeScale, 0f, 1f);
        var height = baseSize.Y + size * Fraction * baseSize.Y;
        if (PillarSR is not null)
            PillarSR.Size = new Vector2(baseSize.X, height);
        if (pillarCollider is not null)
        {
            if (_colliderWidth < 0f)
                _colliderWidth = pillarCollider.Size.X;
            pillarCollider.ResizeInPlace(new Vector2(_colliderWidth, height), new Vector2(pillarCollider.Offset.X, height * 0.5f));
        }
    }

    protected override void OnCreated()
    {
        movingTime = PropMath.Duration(movingTime);
        PillarSR ??= GetComponent<SpriteRenderer>();
        pillarCollider ??= GetComponent<BoxCollider2D>();
    }

    protected override void OnStart()
    {
        if (PillarSR is not null)
            baseSize = PillarSR.LocalSize;
        setSize(0f);
        if (enableOnStart)
        {
            switchActive();
            setSize(1f);
        }
        StartSequence(InitialWait());
    }

    protected override void OnUpdate()
    {
        if (!isMoving && !enableOnStart && !oneTimeUse && !buttonAction)
            StartSequence(Change());
    }

    private IEnumerator<Wait> InitialWait()
    {
        var raised = isActive;
        yield return Wait.ForSeconds(raised ? activeTime : inActiveTime);
        if (raised)
            enableOnStart = false;
        if (oneTimeUse)
            StartSequence(Change());
    }

    private IEnumerator<Wait> Change()
    {
        // a switched one-time pillar would otherwise change again when its initial wait ends
        if (isMoving || (oneTimeUse && _changed))
            yield break;
        isMoving = true;
        _changed = true;
        var falling = isActive;
        var t = 0f;
        while (t <= movingTime)
        {
            var f = Math.Clamp(t / movingTime, 0f, 1f);
            setSize(falling ? 1f - f : f);
            yield return Wait.NextFrame;
            t += Time.DeltaTime;
        }
        setSize(falling ? 0f : 1f);
        switchActive();
        yield return Wait.ForSeconds(falling ? inActiveTime : activeTime);
        isMoving = false;
    }
}
