using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Tweens;
using Engine.UI;
using Observable;

namespace Game.UI;

/// <summary>
/// One star of the win panel. It starts hidden; <see cref="ShowStar"/> moves and grows the star
/// picture from its hidden to its shown place and size (an overshooting easing makes it swell past
/// its size), and the last step of that reveal raises the shared <see cref="OnStarVisible"/> channel,
/// bursts <see cref="OnTouchParticles"/> and flashes the glow, which is dark until then. The channel is shared by every star
/// of every panel for the whole run.
/// </summary>
[Game.StaticState]
public sealed class UI_WinStar : Component
{
    public static readonly Subject OnStarVisible = new();

    public Vector3 initialPosition;
    public Vector3 endPosition;
    public float hideScale;
    public float visibleScale = 1f;
    public Ease easeType = Ease.Linear;
    public float animationTime = 0.2f;
    public RectTransform? starTransform;
    public Image? glowImage;
    public Template? OnTouchParticles;
    public bool visible;

    public bool Visible => visible;

    public static void ResetStatics() => OnStarVisible.Clear();

    protected override void OnStart()
    {
        UpdateAnimation(0f);
        starTransform?.GameObject.SetActive(false);
        // the glow belongs to a landing star only: a star that is never earned must not shine
        SetGlow(0f);
    }

    public void ShowStar()
    {
        visible = true;
        starTransform?.GameObject.SetActive(true);
        Engine.Tweens.Cancel(GameObject);
        Engine.Tweens.Value(GameObject, 0f, 1f, animationTime, UpdateAnimation).SetEase(easeType).SetUnscaled();
    }

    public void UpdateAnimation(float value)
    {
        if (starTransform is not null)
        {
            var t = Math.Clamp(value, 0f, 1f);
            var position = Vector3.Lerp(initialPosition, endPosition, t);
            starTransform.AnchoredPosition = new Vector2(position.X, position.Y);
            // not clamped: an overshooting curve makes the star swell past its size
            var scale = hideScale + (visibleScale - hideScale) * value;
            starTransform.LocalScale = new Vector2(scale, scale);
        }
        if (value != 1f)
            return;
        OnStarVisible.Rise();
        if (OnTouchParticles is null)
            return;
        var burst = OnTouchParticles.Instantiate(Transform);
        if (burst.RectTransform is { } rect)
            rect.AnchoredPosition = Vector2.Zero;
        burst.Transform.LocalScale = Vector2.One;
        ShowStartGlow();
    }

    public void ShowStartGlow()
    {
        var tweens = Engine.Tweens;
        tweens.Value(GameObject, 0f, 1f, 0.1f, SetGlow).SetUnscaled();
        tweens.Value(GameObject, 1f, 0f, 0.5f, SetGlow).SetDelay(0.15f).SetUnscaled();
    }

    public void SetGlow(float value) => glowImage?.SetAlpha(value);

    public void ResetPosition() => UpdateAnimation(0f);
}
