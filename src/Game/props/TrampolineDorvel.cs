/*
 * Swaps a trampoline's sprite when a body enters its trigger, and resizes its picture and
 * colliders together. OnCreated fills in references left unset; OnTriggerEnter then picks between
 * the timed Bounce sequence and a plain switch to the squashed sprite. The isBouncing flag keeps a
 * second Bounce from starting while one runs.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Engine.Sequences;

namespace Game.Props;

/// <summary>
/// A trampoline. The bounce is the physics engine's (the template's bouncy collider); this only
/// squashes the picture for a moment when something lands on it fast, or leaves it squashed under
/// something that settled on it slowly. Expected on the "Trampoline" layer, whose impacts never
/// kill an enemy.
/// </summary>
public class TrampolineDorvel : Component
{
    public const float SlowTouchSpeed = 0.5f;
    public const float BounceSeconds = 0.1f;

    public float trampolineSize = 1f;
    public float minTrampolineSize = 1.2f;
    public float maxTrampolineSize = 5f;
    public Sprite? NormalSprite;
    public Sprite? SquashedSprite;
    public BoxCollider2D? detectionCollider;
    public BoxCollider2D? bouncingCollider;
    public SpriteRenderer? SRenderer;
    public bool isBouncing;

    public float TrampolineSize => trampolineSize;
    public float MinTrampolineSize => minTrampolineSize;
    public float MaxTrampolineSize => maxTrampolineSize;

    public void SetSize(float newSize)
    {
        // With the default limits, 1 becomes 1.2 and 9 becomes 5. Math.Clamp throws if the minimum
        // is above the maximum.
        trampolineSize = Math.Clamp(newSize, minTrampolineSize, maxTrampolineSize);
        if (SRenderer is not null)
        {
            if (SRenderer.DrawMode == SpriteDrawMode.Simple)
                SRenderer.DrawMode = SpriteDrawMode.Sliced;
            // Only the width follows the new size; the picture and both colliders keep their own
            // heights.
            SRenderer.Size = new Vector2(trampolineSize, SRenderer.Size.Y);
        }
        if (bouncingCollider is not null)
            bouncingCollider.Size = new Vector2(trampolineSize, bouncingCollider.Size.Y);
        if (detectionCollider is not null)
            detectionCollider.Size = new Vector2(trampolineSize, detectionCollider.Size.Y);
    }

    protected override void OnCreated()
    {
        SRenderer ??= GetComponentInChildren<SpriteRenderer>();
        // The trigger flag tells the two boxes apart: the first trigger on this object detects,
        // while the first solid box, searched among the children too, bounces.
        if (detectionCollider is null)
        {
            foreach (var c in GameObject.GetComponents<BoxCollider2D>())
            {
                if (c.IsTrigger)
                {
                    detectionCollider = c;
                    break;
                }
            }
        }
        if (bouncingCollider is null)
        {
            foreach (var c in GetComponentsInChildren<BoxCollider2D>())
            {
                if (!c.IsTrigger)
                {
                    bouncingCollider = c;
                    break;
                }
            }
        }
    }

    protected override void OnTriggerEnter(Collider2D other)
    {
        if (other.AttachedRigidbody is not { } body)
            return;
        // Speed counts in any direction, and exactly 0.5 is still slow. A slow touch starts no
        // timer, so the squashed sprite stays until a Bounce ends.
        if (body.Velocity.Length() > SlowTouchSpeed)
        {
            if (!isBouncing)
                StartSequence(Bounce());
        }
        else
            Show(SquashedSprite);
    }

    private IEnumerator<Wait> Bounce()
    {
        isBouncing = true;
        Show(SquashedSprite);
        yield return Wait.ForSeconds(BounceSeconds);
        Show(NormalSprite);
        isBouncing = false;
    }

    private void Show(Sprite? sprite)
    {
        // A missing sprite leaves the current picture in place.
        if (SRenderer is not null && sprite is not null)
            SRenderer.Sprite = sprite;
    }
}
