using Engine;
using Engine.Content;
using Engine.Physics;
using Engine.Rendering;
using Game.Audio;

namespace Game.Props;

/// <summary>A wall that takes <see cref="wallHealth"/> bullets, showing the hits left in world text, and breaks at the last.</summary>
public class DestructibleWall : Component
{
    public int wallHealth = 3;
    public TextRenderer? text;
    public Template? destructionParticles;

    private bool _destroyed;

    public bool Destroyed => _destroyed;

    public void OnWallHit()
    {
        if (_destroyed)
            return;
        AudioController.instance?.Play("snd_hit_metal_box");
        wallHealth--;
        if (wallHealth <= 0)
            DestroyWall();
        else
            ShowHealth();
    }

    public void DestroyWall()
    {
        // a blast and a bullet in the same frame both reach a wall; it breaks once
        if (_destroyed)
            return;
        _destroyed = true;
        AudioController.instance?.Play("snd_hit_metal_box_destroy");
        Blast.SpawnEffect(destructionParticles, Transform.Position);
        GameObject.Destroy(GameObject);
    }

    public void ShowHealth()
    {
        if (text is null)
            return;
        text.SortingOrder = 50;
        text.Text = wallHealth.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    protected override void OnCreated()
    {
        text ??= GetComponentInChildren<TextRenderer>(includeInactive: true);
        ShowHealth();
    }

    protected override void OnContactBegin(ContactReport contact)
    {
        if (Blast.OnLayer(contact.Collider, Game.Play.GameData.BULLET_LAYER_NAME))
            OnWallHit();
    }
}
