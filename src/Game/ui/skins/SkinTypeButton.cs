/*
 * Runs one tab of the skins menu. A press only asks the menu to switch part type; the menu then
 * calls SetActiveState on its listed tabs, so a tab changes its look through that call and not in
 * ButtonPressed. A real change swaps the background, reorders the siblings and starts a tween that
 * moves the tab and tints its icon together.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Tweens;
using Engine.UI;
using Game.Audio;
using Game.Persistence;

namespace Game.UI;

/// <summary>
/// One tab of the skins menu (a part type, or <see cref="SkinPartType.Set"/> for the sets). The
/// chosen tab rises 50 units, takes the active background and icon colour, draws over its
/// neighbours and cannot be pressed again.
/// </summary>
public sealed class SkinTypeButton : Component
{
    public const float RISE = 50f;
    public const float ANIMATION_TIME = 0.5f;

    public SkinsMenu? skinsMenu;
    public SkinPartType skinType;
    public Sprite? backgroundActive;
    public Sprite? backgroundInactive;
    public Image? iconImage;
    public Color activatedIconColor = Color.White;
    public Color deactivatedIconColor = new(0.75f, 0.75f, 0.8f, 1f);
    public Image? backgroundImage;

    public Vector2 deactivatedPosition;
    public Vector2 activatedPosition;
    public bool previousState;
    public Button? button;
    public RectTransform? rectTransform;

    private TweenHandle _tween;

    protected override void OnCreated()
    {
        rectTransform = GameObject.RectTransform;
        deactivatedPosition = rectTransform?.AnchoredPosition ?? Vector2.Zero;
        activatedPosition = deactivatedPosition + new Vector2(0f, RISE);
        button = GetComponent<Button>();
    }

    public void ButtonPressed()
    {
        skinsMenu?.ActivateButtonSetsForType(skinType);
        AudioController.instance?.Play("snd_button");
    }

    public void SetActiveState(bool pressed)
    {
        // previousState starts false, so a tab first told to be inactive keeps its template look
        // and plays no tween.
        if (pressed == previousState)
            return;
        if (button is not null)
            button.Interactable = !pressed;
        if (backgroundImage is not null)
            backgroundImage.Sprite = pressed ? backgroundActive : backgroundInactive;
        previousState = pressed;
        if (pressed)
            Transform.SetAsLastSibling();
        else
            Transform.SetAsFirstSibling();
        Animate(pressed);
    }

    public void Animate(bool active)
    {
        // Without the cancel two tweens would write the position together. The new one starts from
        // its full end, not from where the tab stands.
        _tween.Cancel();
        _tween = Engine.Tweens.Value(GameObject, active ? 1f : 0f, active ? 0f : 1f, ANIMATION_TIME, AnimationUpdate).SetEase(Ease.OutBack);
    }

    public void AnimationUpdate(float time)
    {
        // Here 0 is raised and 1 is resting: with a resting Y of 10, 0.25 gives 47.5. The clamp
        // cuts off OutBack's overshoot.
        var t = Math.Clamp(time, 0f, 1f);
        if (rectTransform is not null)
            rectTransform.AnchoredPosition = Vector2.Lerp(activatedPosition, deactivatedPosition, t);
        if (iconImage is not null)
            iconImage.Color = Color.Lerp(activatedIconColor, deactivatedIconColor, t);
    }
}
