namespace Game.Achievements;

/// <summary>
/// The game service's id of every achievement. The library's definitions carry these ids; a test
/// checks that the two lists match, so an achievement cannot be added to one and forgotten in the other.
/// </summary>
public static class AchievementIds
{
    // levels, stars and worlds
    public const string FirstVictory = "ach_first_victory";
    public const string Apprentice = "ach_levels_won_10";
    public const string ArchMage = "ach_levels_won_50";
    public const string StarGazer = "ach_stars_30";
    public const string Perfectionist = "ach_three_stars_10";
    public const string GoldenTouch = "ach_three_stars_1";
    public const string ForestExplorer = "ach_world_1";
    public const string DesertWanderer = "ach_world_2";
    public const string PeakClimber = "ach_world_3";
    public const string FireWalker = "ach_world_4";
    public const string MoonlitHero = "ach_world_5";

    // bolts and ricochets
    public const string GoblinHunter = "ach_bolt_kills_25";
    public const string GoblinBane = "ach_bolt_kills_200";
    public const string DoubleTrouble = "ach_combo_2";
    public const string HatTrick = "ach_combo_3";
    public const string RicochetMaster = "ach_ricochet_kill_3";
    public const string BouncingBolts = "ach_ricochets_500";
    public const string Domino = "ach_enemy_by_enemy";
    public const string LongFall = "ach_enemy_fell";
    public const string NeverGiveUp = "ach_restart_5";
    public const string NightOwl = "ach_play_hour";

    // coins, gems and the wardrobe
    public const string TreasureHunter = "ach_coins_5000";
    public const string GemCollector = "ach_gems_50";
    public const string NewLook = "ach_skin_bought";
    public const string FullWardrobe = "ach_skin_set";

    // explosions, grenades and saws
    public const string Kaboom = "ach_explosions_10";
    public const string Grenadier = "ach_grenade_kills_10";
    public const string SawBones = "ach_saw_kills_5";

    // the timed mode
    public const string SpreeWinner = "ach_spree_won_1";
    public const string SpreeLegend = "ach_spree_won_10";
}
