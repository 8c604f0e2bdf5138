using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Content;
using Engine.UI;
using Game.Play;

namespace Game.UI;

/// <summary>
/// The HUD's row of bullet icons, which also holds the level's only count of bullets left. Golden
/// bullets are spent first and their icons sit at the end of the row, so the icon removed by a shot
/// is the one of the bullet spent. At most <see cref="maxBulletsIcons"/> icons are shown; the bullets
/// beyond them are the "+n" counter at the end of the row, so the row and the counter together always
/// show exactly the bullets left.
/// </summary>
public sealed class UI_BulletsList : Component
{
    public const int maxBulletsIcons = 8;

    public Template? bulletIconTemplate;
    public GameObject? bulletsCount;
    public RectTransform? bulletsListTransform;
    public List<UI_Bullet> bulletsList = [];
    public int normalBullets;
    public int goldenBullets;

    public int BulletsLeft => normalBullets + goldenBullets;

    public int GoldBulletsLeft => goldenBullets;

    public void InitializeBulletSprites(int allBullets, int goldenBullets, BulletSprites? sprites)
    {
        normalBullets = Math.Max(0, allBullets - goldenBullets);
        this.goldenBullets = Math.Max(0, goldenBullets);
        ClearIcons();

        var icons = Math.Min(maxBulletsIcons, BulletsLeft);
        for (var i = 0; i < icons; i++)
        {
            var icon = CreateIcon();
            if (icon is null)
                break;
            icon.SetSprite(i < normalBullets ? sprites?.normalBulletSprite : sprites?.goldBulletSprite);
            bulletsList.Add(icon);
        }
        RefreshCounter();
        bulletsCount?.Transform.SetAsLastSibling();
    }

    public void UseBullet()
    {
        if (goldenBullets > 0)
            goldenBullets--;
        else if (normalBullets > 0)
            normalBullets--;
        else
            return;

        if (BulletsLeft >= maxBulletsIcons)
        {
            RefreshCounter();
            return;
        }
        if (bulletsList.Count == 0)
            return;
        var last = bulletsList[^1];
        bulletsList.RemoveAt(bulletsList.Count - 1);
        Remove(last);
    }

    private UI_Bullet? CreateIcon()
    {
        if (bulletIconTemplate is null || bulletsListTransform is null)
        {
            Log.Error("[UI_BulletsList] " + GameObject.Name + " needs its icon template and icon row");
            return null;
        }
        var created = bulletIconTemplate.Instantiate(bulletsListTransform);
        var icon = created.GetComponent<UI_Bullet>();
        if (icon is null)
        {
            Log.Error("[UI_BulletsList] the bullet icon template has no UI_Bullet");
            GameObject.Destroy(created);
        }
        return icon;
    }

    private void ClearIcons()
    {
        foreach (var icon in bulletsList)
            Remove(icon);
        bulletsList.Clear();
    }

    private static void Remove(UI_Bullet icon)
    {
        if (!EngineObject.IsAlive(icon))
            return;
        // hidden at once so the row closes up in this frame's layout, not after the deferred destroy
        icon.GameObject.SetActive(false);
        GameObject.Destroy(icon.GameObject);
    }

    private void RefreshCounter()
    {
        if (bulletsCount is null)
            return;
        var beyond = BulletsLeft - maxBulletsIcons;
        if (bulletsCount.GetComponent<Text>() is { } text)
            text.Content = beyond <= 0 ? "" : "+" + beyond.ToString(CultureInfo.InvariantCulture);
        if (bulletsCount.RectTransform is { } rect)
        {
            var width = beyond <= 0 ? 0f : beyond < 10 ? 90f : 140f;
            rect.SizeDelta = new Vector2(width, rect.SizeDelta.Y);
        }
    }
}
