using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Sequences;
using Engine.Rendering;
using Engine.Tweens;
using Engine.UI;
using Game.Core;
using Game.Localization;

namespace Game.UI;

/// <summary>
/// The level number banner at the start of a level. When created it folds its banner and parks the
/// top panel at <see cref="startHeight"/>. <see cref="AnimationSequence"/> slides the panel in while
/// the banner unfolds, holds for <see cref="delayTime"/>, enables input, slides it back out while the
/// background fades and destroys the banner. The level controller calls <see cref="Initialize"/> and
/// runs the sequence itself; a banner that was never initialised runs it on its own when it starts.
/// </summary>
[StaticState]
public sealed class LevelInfoPanel : Component
{
    public const string LEVEL_TEXT_KEY = "LevelInfoPanel_Level";

    /// <summary>Absolute id of the level whose banner was shown last; the level controller writes it.</summary>
    public static int lastLevelID = -1;

    public float startHeight = 700f;
    public float endHeight = -330f;
    public float delayTime = 0.4f;
    public float slideInTime = 0.4f;
    public float bannerExtendTime = 0.3f;
    public float bannerExtendDelay = 0.2f;
    public float slideOutTime = 0.5f;
    public RectTransform? bannerTransform;
    public RectTransform? topPanelTransform;
    public Image? backgroundImage;
    public Image? ammoInfoImage;
    public Text? levelNumberText;
    public bool animationCompleted;
    public Vector2 startPosition;
    public Vector2 endPosition;
    public float bannerStartHeight;
    public float bannerEndHeight;
    public bool initilized;

    public static void ResetStatics() => lastLevelID = -1;

    protected override void OnCreated()
    {
        startPosition = new Vector2(0f, startHeight);
        endPosition = new Vector2(0f, endHeight);
        if (bannerTransform is not null)
            bannerEndHeight = bannerTransform.SizeDelta.Y;
        BannerAnimationStep(bannerStartHeight);
        if (topPanelTransform is not null)
            topPanelTransform.AnchoredPosition = startPosition;
    }

    protected override void OnStart()
    {
        if (!initilized)
            StartSequence(AnimationSequence());
    }

    public void Initialize(Sprite? infoSprite)
    {
        if (ammoInfoImage is not null)
        {
            ammoInfoImage.Sprite = infoSprite;
            if (infoSprite is not null)
                ammoInfoImage.SetNativeSize();
        }
        if (levelNumberText is not null)
            levelNumberText.Content = LevelText(Globals.instance?.gameData.levelData?.levelId ?? 0);
        initilized = true;
    }

    /// <summary>"LEVEL: 3" in the player's language for the level's number within its world.</summary>
    public static string LevelText(int levelId)
    {
        var format = LanguageController.instance?.GetString(LEVEL_TEXT_KEY) ?? "";
        return format.Replace("{0}", levelId.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
    }

    /// <summary>The whole banner: in, hold, input on, out, gone. Ends when the banner is destroyed.</summary>
    public IEnumerator<Wait> AnimationSequence()
    {
        var tweens = Engine.Tweens;
        animationCompleted = false;
        tweens.Value(GameObject, 0f, 1f, slideInTime, SlidingTween).SetEase(Ease.OutBack);
        tweens.Value(GameObject, CurrentBannerHeight, bannerEndHeight, bannerExtendTime, BannerAnimationStep)
            .SetDelay(bannerExtendDelay)
            .SetEase(Ease.OutBack)
            .SetOnComplete(AnimationCompleted);
        yield return Wait.Until(() => animationCompleted);

        yield return Wait.ForSeconds(delayTime);

        animationCompleted = false;
        // aiming may start while the banner is still leaving
        GameActions.OnInputEnableChanged.Rise(true);
        tweens.Value(GameObject, CurrentBannerHeight, bannerStartHeight, slideOutTime, BannerAnimationStep)
            .SetEase(Ease.OutBack)
            .SetOnComplete(AnimationCompleted);
        tweens.Value(GameObject, 1f, 0f, slideOutTime, SlidingTweenWithColor).SetEase(Ease.OutBack);
        yield return Wait.Until(() => animationCompleted);

        GameObject.Destroy(GameObject);
    }

    public void SlidingTween(float value)
    {
        if (topPanelTransform is not null)
            topPanelTransform.AnchoredPosition = Vector2.Lerp(startPosition, endPosition, value);
    }

    public void SlidingTweenWithColor(float value)
    {
        SlidingTween(value);
        // the out-curve dips below 0 at its end; an alpha cannot
        backgroundImage?.SetAlpha(Math.Clamp(value, 0f, 1f));
    }

    public void BannerAnimationStep(float height)
    {
        if (bannerTransform is not null)
            bannerTransform.SizeDelta = new Vector2(bannerTransform.SizeDelta.X, height);
    }

    public void AnimationCompleted() => animationCompleted = true;

    private float CurrentBannerHeight => bannerTransform?.SizeDelta.Y ?? 0f;
}
