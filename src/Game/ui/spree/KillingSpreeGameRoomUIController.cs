using Engine;
using Engine.Content;
using Engine.UI;
using Game.Audio;
using Game.Core;
using Game.KillingSpree;
using Game.Play;

namespace Game.UI;

/// <summary>
/// The HUD of the killing-spree scene: exit and restart buttons, hearts, the kill counter, the
/// bullet row (made from <see cref="bulletsListTemplate"/> under <see cref="bulletsParent"/> when the
/// HUD is created) and the level timer. Like the normal level's HUD it is the bottom entry of back
/// navigation: back with nothing above it pauses the level, except once the attempt is decided or
/// the level is being left; its buttons answer their first press only.
/// </summary>
public sealed class KillingSpreeGameRoomUIController : LevelHudController
{
    public UI_CharacterLifes? lifes;
    public UI_BulletsList? bullets;
    public UI_EnemiesKilledCount? enemiesKilled;
    public UI_Timer? timer;
    public Template? bulletsListTemplate;
    public RectTransform? bulletsParent;

    public UI_CharacterLifes? Lifes { get => lifes; set => lifes = value; }
    public UI_BulletsList? Bullets { get => bullets; set => bullets = value; }
    public UI_EnemiesKilledCount? EnemiesKilled { get => enemiesKilled; set => enemiesKilled = value; }
    public UI_Timer? Timer { get => timer; set => timer = value; }

    protected override void OnCreated()
    {
        if (bulletsListTemplate is not null && !EngineObject.IsAlive(bullets))
        {
            bullets = bulletsListTemplate.Instantiate(bulletsParent ?? Transform).GetComponent<UI_BulletsList>();
            if (bullets is null)
                Log.Error("[KillingSpreeGameRoomUIController] the bullets widget template has no UI_BulletsList");
        }
        base.OnCreated();
    }

    protected override bool AttemptOpen => Engine.FindFirst<KillingSpreeGameController>() is not { ActionsAllowed: false };
}
