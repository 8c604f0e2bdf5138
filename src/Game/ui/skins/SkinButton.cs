/*
 * Draws one grid entry from either a set or a single skin and sends presses to the menu that owns
 * it. Initialize only stores what the button stands for, so RefreshImages has to follow before
 * tags, price and picture match it. RefreshImages picks the set or the skin branch, then places
 * the picture; ButtonPressed makes the same choice and refreshes again afterwards. Animate is
 * independent of both and scales the button relative to the size remembered by the first
 * Initialize.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Tweens;
using Engine.UI;
using Game.Audio;
using Game.Persistence;
using Game.Skins;

namespace Game.UI;

/// <summary>
/// One button of the skins menu's grid, for a skin or for a set: its picture placed for its part
/// type, its price while not owned, the worn tag, how many of its set the player owns, and for a
/// skin earned through achievements how many achievements earn it. Pressing an owned skin or set
/// wears it; pressing any other tries it on the preview.
/// </summary>
public sealed class SkinButton : Component
{
    public const float APPEAR_TIME = 0.4f;
    public const float APPEAR_FROM = 0.3f;

    public SkinButtonPreviewSettings settings = new();
    public Image? previewImage;
    public Text? priceText;
    public GameObject? priceTag;
    public Text? setCountText;
    public GameObject? setCountImage;
    public GameObject? equippedTag;

    /// <summary>Shown instead of a price on a skin only achievements earn.</summary>
    public GameObject? achievementTag;
    public Text? achievementText;

    public SkinPartType skinType;
    public SkinsMenu? skinsMenu;
    public SkinData? skinData;
    public SetData? setData;
    public Vector2 targetScale = Vector2.One;

    private bool _scaleTaken;
    private TweenHandle _tween;

    public void Initialize(SkinsMenu menu, SkinPartType type, SkinData? skin, SetData? set)
    {
        if (!_scaleTaken)
        {
            // Taken on the first call only: a later call could come while Animate has the button
            // shrunk, and that smaller scale would then become its full size.
            targetScale = Transform.LocalScale;
            _scaleTaken = true;
        }
        skinsMenu = menu;
        skinType = type;
        skinData = skin;
        setData = set;
    }

    public void RefreshImages()
    {
        // A set wins when both are present; with neither, the tags stay as they are and only the
        // picture is placed.
        if (setData is not null)
            InitializeImagesForSet();
        else if (skinData is not null)
            InitializeImagesForSkin();
        PlacePicture();
    }

    public void InitializeImagesForSet()
    {
        var set = setData!;
        Show(equippedTag, false);
        Show(achievementTag, false);
        var (owned, total) = set.GetUnlockedData();
        // A complete set, say 4 of 4, has nothing left to buy or count, so only the worn tag can
        // show. At 3 of 4 the price and "3/4" appear instead.
        if (owned == total)
        {
            Show(priceTag, false);
            Show(setCountImage, false);
            Show(equippedTag, set.IsEquipped());
            return;
        }
        Show(priceTag, true);
        SetText(priceText, set.GetActualPrice().ToString(CultureInfo.InvariantCulture));
        Show(setCountImage, true);
        SetText(setCountText, Count(owned, total));
    }

    public void InitializeImagesForSkin()
    {
        var skin = skinData!;
        var skins = SkinsManager.instance;
        Show(equippedTag, skins?.IsEquipped(skin) ?? false);
        var owned = skins?.IsUnlocked(skin.name) ?? skin.isUnlocked;
        // Price and achievement tag exclude each other: an unowned skin shows exactly one of them,
        // an owned skin neither.
        var earned = skin.unlockedByAchievement && !owned;
        Show(priceTag, !owned && !earned);
        if (!owned)
            SetText(priceText, skin.price.ToString(CultureInfo.InvariantCulture));
        Show(achievementTag, earned);
        if (earned)
            SetText(achievementText, skin.achievementsToUnlock.ToString(CultureInfo.InvariantCulture));
        // Set progress shows even on an owned skin, as long as its set is incomplete.
        if (skin.set is { } set && !set.IsUnlocked())
        {
            var (setOwned, total) = set.GetUnlockedData();
            Show(setCountImage, true);
            SetText(setCountText, Count(setOwned, total));
        }
        else
        {
            Show(setCountImage, false);
        }
    }

    public void Animate()
    {
        _tween.Cancel();
        // Applied at once so the button isn't seen at full size before the tween's first update.
        // With a target scale of 2 it starts at 0.6.
        Transform.LocalScale = targetScale * APPEAR_FROM;
        _tween = Engine.Tweens.Value(GameObject, APPEAR_FROM, 1f, APPEAR_TIME, AnimationUpdate).SetEase(Ease.OutBack);
    }

    /// <summary>
    /// The value isn't clamped, so the OutBack easing can carry the button briefly past its target
    /// scale before it settles.
    /// </summary>
    public void AnimationUpdate(float time) => Transform.LocalScale = targetScale * time;

    public void ButtonPressed()
    {
        AudioController.instance?.Play("snd_button");
        if (skinsMenu is null)
            return;
        if (setData is not null)
        {
            if (setData.IsUnlocked())
                skinsMenu.EquipSet(setData);
            else
                skinsMenu.SkinSetPeview(setData);
        }
        else if (skinData is not null)
        {
            if (SkinsManager.instance?.IsUnlocked(skinData.name) ?? false)
                skinsMenu.EquipSkin(skinData);
            else
                skinsMenu.SkinPreview(skinData);
        }
        // Wearing something can change this button's own worn tag, so it is redrawn after the menu
        // has acted.
        RefreshImages();
    }

    private void PlacePicture()
    {
        // A set button uses the placement for sets, whatever part type it was given.
        var type = setData is not null ? SkinPartType.Set : skinType;
        var entry = settings.GetSettingsForType(type);
        if (entry is null || previewImage is null)
            return;
        var picture = setData?.previewImage ?? skinData?.previewImage;
        if (picture is not null)
            previewImage.Sprite = picture;
        // Must follow the sprite change, since the native size comes from the current sprite; the
        // entry's scale then applies on top.
        previewImage.SetNativeSize();
        var rect = previewImage.GameObject.RectTransform;
        previewImage.Transform.LocalScale = new Vector2(entry.scale, entry.scale);
        if (rect is not null)
            rect.AnchoredPosition = entry.offset;
        previewImage.Transform.LocalRotation = entry.rotation;
    }

    private static string Count(int owned, int total) =>
        string.Format(CultureInfo.InvariantCulture, "{0}/{1}", owned, total);

    private static void Show(GameObject? target, bool visible)
    {
        if (EngineObject.IsAlive(target))
            target!.SetActive(visible);
    }

    private static void SetText(Text? text, string value)
    {
        if (text is not null)
            text.Content = value;
    }
}
