using System.Numerics;
using Engine;
using Engine.Particles;
using Engine.Rendering;
using Engine.Tweens;

namespace Game.Enemies;

/// <summary>
/// The tombstone a necromancer raises over a fallen enemy. An enemy makes it at its first death in a
/// necromancer's level and keeps it for every later death. The stone waits hidden
/// <see cref="riseDepth"/> below its raised place (drawn behind the level's walls, so the ground hides
/// it), bounces up while the body fades and sinks again as the enemy stands up; it fades with the way
/// it has come, so that over a thin ledge it never shows hanging below. Each pop replaces the one
/// before it, so a stone never has two tweens fighting over it.
/// </summary>
public class NecroTombstoneBehaviour : Component
{
    public const float RiseTime = 1f;
    public const float SinkTime = 1.3f;

    public ParticleSystem? TombParticles;
    public Transform? TombTransform;
    public Vector2 finishingPos;
    public Vector2 startingPos;
    public float riseDepth = 4f;

    private TweenHandle _pop;
    private float _raised;

    // the stone's pictures, gathered once: every step of a pop fades them all
    private List<SpriteRenderer> _sprites = [];

    /// <summary>How far the stone is up: 0 hidden, 1 raised.</summary>
    public float Raised => _raised;

    public bool IsPopping => _pop.IsActive;

    protected override void OnCreated()
    {
        TombParticles?.Stop();
        if (TombTransform is null)
            return;
        _sprites = TombTransform.GameObject.GetComponentsInChildren<SpriteRenderer>(includeInactive: true);
        finishingPos = TombTransform.LocalPosition;
        startingPos = finishingPos - new Vector2(0f, riseDepth);
        PoppingTween(0f);
    }

    public void ActivateTombstone()
    {
        PoppingTombstone(RiseTime, 0f, popsIn: true);
        TombParticles?.Play();
    }

    public void DeactivateTombstone()
    {
        PoppingTombstone(SinkTime, 0f, popsIn: false);
        TombParticles?.Stop();
    }

    public void SwitchEmmission(bool isOn)
    {
        if (isOn)
            TombParticles?.Play();
        else
            TombParticles?.Stop();
    }

    /// <summary>
    /// Bounces the stone up (<paramref name="popsIn"/>) or down over <paramref name="time"/> seconds,
    /// from wherever it is: a stone that never rose does not jump up to sink.
    /// </summary>
    public void PoppingTombstone(float time, float delay, bool popsIn)
    {
        _pop.Cancel();
        _pop = Engine.Tweens.Value(GameObject, _raised, popsIn ? 1f : 0f, time, PoppingTween)
            .SetDelay(delay)
            .SetEase(Ease.OutBounce);
    }

    public void PoppingTween(float value)
    {
        _raised = value;
        if (TombTransform is null)
            return;
        TombTransform.LocalPosition = Vector2.Lerp(startingPos, finishingPos, value);
        var alpha = Math.Clamp(value, 0f, 1f);
        foreach (var sprite in _sprites)
        {
            if (!EngineObject.IsAlive(sprite))
                continue;
            var c = sprite.Color;
            sprite.Color = new Color(c.R, c.G, c.B, alpha);
        }
    }
}
