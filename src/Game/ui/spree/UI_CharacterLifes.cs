using Engine;
using Engine.Content;
using Engine.UI;

namespace Game.UI;

/// <summary>The hearts of the killing-spree HUD, made from <see cref="heartTemplate"/> and used from the last towards the first.</summary>
public sealed class UI_CharacterLifes : Component
{
    public Template? heartTemplate;
    public RectTransform? lifesListTransform;
    public List<UI_Heart> lifes = [];

    public int LifesLeft => lifes.Count(h => EngineObject.IsAlive(h) && !h.IsUsed);

    public void SetHeartsCount(int count)
    {
        ClearHearts();
        if (heartTemplate is null)
        {
            Log.Error("[UI_CharacterLifes] " + GameObject.Name + " has no heart template");
            return;
        }
        for (var i = 0; i < count; i++)
        {
            var heart = heartTemplate.Instantiate(lifesListTransform ?? Transform).GetComponent<UI_Heart>();
            if (heart is not null)
                lifes.Add(heart);
        }
    }

    public void UseHeart()
    {
        for (var i = lifes.Count - 1; i >= 0; i--)
        {
            if (EngineObject.IsAlive(lifes[i]) && !lifes[i].IsUsed)
            {
                lifes[i].UseHeart();
                return;
            }
        }
    }

    public void ClearHearts()
    {
        foreach (var heart in lifes)
        {
            if (!EngineObject.IsAlive(heart))
                continue;
            // hidden at once so the new hearts take their places in this frame's layout
            heart.GameObject.SetActive(false);
            GameObject.Destroy(heart.GameObject);
        }
        lifes.Clear();
    }
}
