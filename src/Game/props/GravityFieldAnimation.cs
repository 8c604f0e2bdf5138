/*
 * Draws the state that GravityFieldBehaviour feeds it. UpdateSize skips heights already drawn and
 * hands new ones to UpdateVisible, which stretches the sprites, fits the particles and starts or
 * stops them. UpdateCharge sets the charge lights separately, and OnUpdate pulses the glow's alpha
 * each frame regardless of both.
 */
using System.Numerics;
using Engine;
using Engine.Particles;
using Engine.Rendering;

namespace Game.Props;

/// <summary>
/// The force field's look: a pulsing glow, the barrier and its inner cells stretched to the shown
/// height, and two particle effects (energy sliding along it, cells rising in it) that run only while
/// the barrier is drawn at a visible height.
/// </summary>
public class GravityFieldAnimation : Component
{
    public const float VisibleHeight = 0.25f;

    public float speed = 1f;
    public float min = 0.3f;
    public float max = 1f;
    public float time;
    public float size = 3f;
    public SpriteRenderer? spriteRenderer;
    public SpriteRenderer? barierSpriteRenderer;
    public SpriteRenderer? cellsSpriteRenderer;
    public ParticleSystem? energySlideParticle;
    public ParticleSystem? cellsParticle;

    /// <summary>Lights on the emitters that brighten as the field charges, so a charging field reads as one.</summary>
    public SpriteRenderer[] chargeRenderers = [];

    /// <summary>
    /// NaN equals nothing, so the first UpdateSize draws whatever height it gets, even 0.
    /// </summary>
    private float _drawnSize = float.NaN;

    /// <summary>
    /// Stores the height without redrawing; _drawnSize stays as it was.
    /// </summary>
    public void SetSize(float size) => this.size = size;

    public void UpdateSize(float size)
    {
        this.size = size;
        if (size != _drawnSize)
            UpdateVisible(size);
    }

    public void UpdateVisible(float size)
    {
        _drawnSize = size;
        SetHeight(barierSpriteRenderer, size);
        SetHeight(cellsSpriteRenderer, MathF.Max(0f, size - 0.1f));
        SetHeight(spriteRenderer, size);
        if (cellsParticle is not null)
        {
            // Keeps the emitting area half a unit shorter than the barrier: at size 3 it sits at y
            // -1.25 and is 2.5 high.
            cellsParticle.Transform.LocalPosition = new Vector2(cellsParticle.Transform.LocalPosition.X, -0.5f * size + 0.25f);
            cellsParticle.ShapeSize = new Vector2(cellsParticle.ShapeSize.X, MathF.Max(0f, size - 0.5f));
        }
        if (energySlideParticle is not null)
        {
            // Taller fields slide faster: size 3 gives speed 1, 6.5 gives 4.5 and 10 gives 8.
            var v = Mathf.Lerp(1f, 8f, (size - 3f) / 7f);
            energySlideParticle.VelocityOverLifetime = new Vector2(energySlideParticle.VelocityOverLifetime.X, v);
        }
        // The cells' playing state decides for both effects, so repeated resizing on one side of
        // the threshold does not restart them. At exactly 0.25 neither branch runs and they stay
        // as they are.
        if (size < VisibleHeight && cellsParticle is { IsPlaying: true })
        {
            cellsParticle.Stop(withChildren: false);
            cellsParticle.Clear(withChildren: false);
            if (energySlideParticle is not null)
            {
                energySlideParticle.Stop(withChildren: false);
                energySlideParticle.Clear(withChildren: false);
            }
        }
        else if (size > VisibleHeight && cellsParticle is { IsPlaying: false })
        {
            cellsParticle.Play(withChildren: false);
            energySlideParticle?.Play(withChildren: false);
        }
    }

    public void UpdateCharge(float fill)
    {
        var alpha = Math.Clamp(fill, 0f, 1f);
        foreach (var r in chargeRenderers)
        {
            if (r is not null)
                r.Color = r.Color with { A = alpha };
        }
    }

    protected override void OnUpdate()
    {
        time += Time.DeltaTime * speed;
        // The swing is added to min, so its length is the difference: 0.7 with the defaults 0.3
        // and 1.
        if (spriteRenderer is not null)
            spriteRenderer.Color = spriteRenderer.Color with { A = min + PropMath.PingPong(time, max - min) };
    }

    private static void SetHeight(SpriteRenderer? renderer, float height)
    {
        if (renderer is null)
            return;
        // A height near zero hides the sprite; the inner cells, 0.1 shorter, vanish before the
        // barrier does.
        renderer.Enabled = height > 0.001f;
        if (renderer.DrawMode == SpriteDrawMode.Simple)
            renderer.DrawMode = SpriteDrawMode.Sliced;
        // Keeps a positive width already set, else takes the sprite's own, else 1, so only the
        // height changes on later calls.
        var width = renderer.Size.X > 0f && renderer.DrawMode != SpriteDrawMode.Simple ? renderer.Size.X : renderer.Sprite?.Size.X ?? 1f;
        renderer.Size = new Vector2(width, height);
    }
}
