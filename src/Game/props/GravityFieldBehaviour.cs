using Engine;
using Engine.Physics;
using Engine.Sequences;
using Game.Audio;

namespace Game.Props;

/// <summary>
/// A timed force-field barrier. While working it charges for <see cref="_fillTime"/>, stands solid
/// for <see cref="_enableTime"/>, discharges and starts again; its collider is enabled only while it
/// is fully charged. The drawn barrier grows when it becomes solid and shrinks when it discharges,
/// by 0.15 of its height per physics step, always toward the current state: a discharge while the
/// barrier is still growing turns it round instead of leaving it drawn but open.
/// </summary>
public class GravityFieldBehaviour : Component
{
    public const float SizeStep = 0.15f;
    public const string ActivateSound = "snd_force_field_activate";
    public const string DeactivateSound = "snd_force_field_deactivate";

    public Collider2D? _collider;
    public bool enableOnStart;
    public bool visibleOnStart;
    public bool gravityFieldEnabled;
    public float _enableTime = 1f;
    public float _fillTime = 0.1f;
    public float fillAmount = 1f;
    public float visibleTime;
    public float size = 1f;
    public float currentSize = 1f;
    public GravityFieldAnimation? gravityFieldAnimation;

    private bool _resizing;
    private bool _growing;
    private SequenceHandle _resize;

    /// <summary>Solid: fully charged, collider on.</summary>
    public bool IsSolid => fillAmount >= 1f;

    public void EnableGravityField() => gravityFieldEnabled = true;

    public void DisableGravityField()
    {
        gravityFieldEnabled = false;
        Discharge();
    }

    protected override void OnCreated()
    {
        _collider ??= GetComponent<Collider2D>();
        gravityFieldAnimation ??= GetComponentInChildren<GravityFieldAnimation>();
        // the barrier blocks what it shows: a level that changes the height changes both
        if (_collider is BoxCollider2D box)
            box.Size = new System.Numerics.Vector2(box.Size.X, size);
        visibleTime = _enableTime;
        if (visibleOnStart)
        {
            fillAmount = 1f;
            currentSize = 1f;
        }
        else
        {
            fillAmount = 0f;
            currentSize = 0f;
        }
        gravityFieldAnimation?.UpdateSize(currentSize * size);
        gravityFieldAnimation?.UpdateCharge(fillAmount);
        if (_collider is not null)
            _collider.Enabled = fillAmount >= 1f;
        if (enableOnStart)
            gravityFieldEnabled = true;
    }

    protected override void OnFixedUpdate()
    {
        if (!gravityFieldEnabled)
            return;
        if (fillAmount < 1f)
        {
            var fill = _fillTime > 0f ? Time.DeltaTime / _fillTime : 1f;
            fillAmount = Math.Clamp(fillAmount + fill, 0f, 1f);
            if (fillAmount >= 1f)
                visibleTime = _enableTime;
        }
        else
        {
            visibleTime -= Time.DeltaTime;
            if (visibleTime <= 0f)
                Discharge();
        }

        if (_collider is not null)
            _collider.Enabled = fillAmount >= 1f;
        gravityFieldAnimation?.UpdateCharge(fillAmount);
        if (fillAmount >= 1f && currentSize < 1f)
            StartResize(grow: true);
    }

    // deactivation stops the resizing sequence; the next one must be free to start
    protected override void OnDisabled()
    {
        StopSequence(_resize);
        _resizing = false;
    }

    private void Discharge()
    {
        fillAmount = 0f;
        gravityFieldAnimation?.UpdateCharge(0f);
        if (_collider is not null)
            _collider.Enabled = false;
        if (currentSize > 0f)
            StartResize(grow: false);
    }

    private void StartResize(bool grow)
    {
        if (_resizing && _growing == grow)
            return;
        _growing = grow;
        AudioController.instance?.Play(grow ? ActivateSound : DeactivateSound);
        // one resizing sequence at a time; it follows the target, so a change of mind turns it round
        if (!_resizing)
            _resize = StartSequence(Resize());
    }

    private IEnumerator<Wait> Resize()
    {
        _resizing = true;
        try
        {
            while (true)
            {
                var target = fillAmount >= 1f ? 1f : 0f;
                if (currentSize == target)
                    yield break;
                currentSize = target > currentSize
                    ? MathF.Min(1f, currentSize + SizeStep)
                    : MathF.Max(0f, currentSize - SizeStep);
                gravityFieldAnimation?.UpdateSize(currentSize * size);
                yield return Wait.NextPhysicsStep;
            }
        }
        finally
        {
            _resizing = false;
        }
    }
}
