using Engine;
using Engine.Animation;
using Engine.Sequences;

namespace Game.Play;

/// <summary>
/// Hands the throwing arm between the idle animation and the aim: aiming switches the animator off
/// so code can pose the arm; afterwards the arm swings back to rest over
/// <see cref="armReturnAnimationTime"/> and the animator takes over again.
/// </summary>
public class CharacterAnimations : Component
{
    public Transform? armTransform;
    public float armReturnAnimationTime = 0.25f;
    public Animator? animator;

    private SequenceHandle _armReturn;
    private bool _armReturning;

    public bool IsArmReturning => _armReturning;

    public void OnAiming()
    {
        if (animator is not null)
            animator.Enabled = false;
        StopArmReturn();
    }

    public void OnStopAiming()
    {
        StopArmReturn();
        _armReturning = true;
        _armReturn = StartSequence(ArmReturn());
    }

    protected override void OnCreated()
    {
        animator ??= GetComponentInChildren<Animator>(includeInactive: true);
    }

    private void StopArmReturn()
    {
        if (!_armReturning)
            return;
        StopSequence(_armReturn);
        _armReturning = false;
    }

    private IEnumerator<Wait> ArmReturn()
    {
        if (armTransform is null)
        {
            _armReturning = false;
            EnableAnimator();
            yield break;
        }
        const float target = 0f;
        var start = armTransform.Rotation;
        var progress = 0f;
        var speed = armReturnAnimationTime > 0f ? 1f / armReturnAnimationTime : float.PositiveInfinity;
        while (true)
        {
            if (progress >= 1f)
            {
                armTransform.Rotation = target;
                _armReturning = false;
                EnableAnimator();
                yield break;
            }
            // the shorter way round, as a rotation interpolation would go
            armTransform.Rotation = start + Mathf.DeltaAngle(start, target) * progress;
            progress += Time.DeltaTime * speed;
            yield return Wait.NextFrame;
        }
    }

    private void EnableAnimator()
    {
        if (animator is not null)
            animator.Enabled = true;
    }
}
