using Engine.Physics;

namespace Game.Play;

/// <summary>
/// The game's fixed numbers: lives, the normal bullets every level adds to its golden ones, the
/// coins a star rating pays, the gems for closing a world, the revive and skip prices, and the
/// physics layer names with their layer numbers (looked up by name each time, so a replaced layer
/// table is seen at once).
/// </summary>
public static class GameData
{
    public const int PLAYER_LIFES = 2;
    public const int NORMAL_BULLETS = 3;

    public const int ZERO_STARS_MONEY = 0;
    public const int ONE_STAR_MONEY = 100;
    public const int TWO_STARS_MONEY = 200;
    public const int THREE_STARS_MONEY = 300;

    public const int GEMS_FOR_WORLD_END = 10;
    public const int REVIVE_PRICE = 600;
    public const int SKIP_LEVEL_PRICE = 10;

    public const string BULLET_LAYER_NAME = "Bullet";
    public const string ENEMY_LAYER_NAME = "Enemy";
    public const string ROCKET_LAYER_NAME = "Rocket";
    public const string PLAYER_LAYER_NAME = "Player";
    public const string GRENADE_LAYER_NAME = "Grenade";
    public const string TRAMPOLINE_LAYER_NAME = "Trampoline";

    public static int BULLET_LAYER => LayerMask.NameToLayer(BULLET_LAYER_NAME);
    public static int ENEMY_LAYER => LayerMask.NameToLayer(ENEMY_LAYER_NAME);
    public static int ROCKET_LAYER => LayerMask.NameToLayer(ROCKET_LAYER_NAME);
    public static int PLAYER_LAYER => LayerMask.NameToLayer(PLAYER_LAYER_NAME);
    public static int GRENADE_LAYER => LayerMask.NameToLayer(GRENADE_LAYER_NAME);
    public static int TRAMPOLINE_LAYER => LayerMask.NameToLayer(TRAMPOLINE_LAYER_NAME);
}
