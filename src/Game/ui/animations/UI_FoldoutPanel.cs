using System.Numerics;
using Engine;
using Engine.Tweens;
using Engine.UI;

namespace Game.UI;

/// <summary>
/// A part of a panel that unfolds by growing from <see cref="FoldedPanelSize"/> to
/// <see cref="UnfoldedPanelSize"/> (its rect's size delta, the size of a point-anchored part).
/// It starts folded; unfolding runs only from fully folded, folding from anything but folded. Both
/// run in real time with an overshooting curve, so they also play on a paused game; a new one
/// replaces the one running.
/// </summary>
public sealed class UI_FoldoutPanel : Component
{
    public Vector2 UnfoldedPanelSize;
    public Vector2 FoldedPanelSize;
    public float animationTime = 0.3f;
    public RectTransform? foldRectTransform;
    public float foldProgress;

    private TweenHandle _tween;

    public bool IsUnfolded => foldProgress == 1f;

    protected override void OnStart() => SetFold(0f);

    public void UnfoldPanel()
    {
        if (foldProgress != 0f)
            return;
        Run(0f, 1f);
    }

    public void FoldPanel()
    {
        if (foldProgress == 0f)
            return;
        Run(foldProgress, 0f);
    }

    public void SetFold(float progress)
    {
        foldProgress = progress;
        if (foldRectTransform is not null)
            foldRectTransform.SizeDelta = FoldedPanelSize + (UnfoldedPanelSize - FoldedPanelSize) * progress;
    }

    private void Run(float from, float to)
    {
        _tween.Cancel();
        _tween = Engine.Tweens.Value(GameObject, from, to, animationTime, SetFold)
            .SetEase(Ease.OutBack)
            .SetUnscaled();
    }
}
