using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Game.Ads.CrossPromotion;

/// <summary>
/// A menu's banner place: hidden until a banner ad gives it a picture, then tapping it opens the
/// ad's link (web addresses only). Tapping a banner does not count as following the ad.
/// </summary>
public sealed class BannerAds : Component
{
    public const float SHOWN_HEIGHT = 460f;

    public string AdAddress = "";
    public bool visible;
    public Button? button;
    public Image? image;

    protected override void OnCreated()
    {
        button ??= GetComponent<Button>();
        image ??= GetComponent<Image>();
        button?.OnClick.AddListener(OnButtonPressed);
    }

    public void OnButtonPressed()
    {
        if (visible)
            AdLink.TryOpen(AdAddress);
    }

    public void SetSprite(Sprite sprite)
    {
        if (image is not null)
        {
            image.Sprite = sprite;
            image.Color = new Color(1f, 1f, 1f, 1f);
        }
        visible = true;
        if (Transform is RectTransform rect)
            rect.SetSizeWithCurrentAnchors(RectAxis.Vertical, SHOWN_HEIGHT);
    }

    public void SetUrl(string url) => AdAddress = url ?? "";
}
