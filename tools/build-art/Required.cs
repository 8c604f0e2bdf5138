/*
 * Names the art a build has to end up with; `Program.CheckRequired` compares these lists with the
 * result. `Frames` and `RobeParts` are matched against the SVG file names of the atlases just
 * packed, while `Pictures` yields paths that are looked up on disk under content. Missing names
 * from the three checks are gathered into one exception, so a single run reports them together.
 * The check comes after the outputs are written, so a failed build still leaves its pictures there
 * to inspect.
 */
namespace BuildArt;

/// <summary>The frame and picture names game templates refer to; a build missing one fails.</summary>
internal static class Required
{
    /// <summary>
    /// Has to stay above `Frames`: static initialisers run in textual order, so below it the plain
    /// entries would hold null and the spread ones would throw. Those plain entries share this one
    /// array, so a name added here becomes required of every atlas that uses it, including Golem
    /// and Knight, which copy its elements.
    /// </summary>
    private static readonly string[] CharacterFrames =
        ["head", "torso", "arm_left", "arm_right", "leg_left", "leg_right", "wound_1", "wound_2", "wound_3"];

    /// <summary>
    /// Keys are folder names under art-src/Sprites and values are SVG names without extension, both
    /// compared case-sensitively. An atlas that was not built counts as empty, so each of its names
    /// is reported, such as "Sprites/Goblin:head". Extra frames in a folder pass unnoticed.
    /// </summary>
    public static readonly Dictionary<string, string[]> Frames = new()
    {
        ["Wizard"] = ["hat", "head", "torso", "cape", "arm_left", "arm_right", "hand_left", "hand_right",
            "thigh_left", "thigh_right", "leg_left", "leg_right", "wand"],
        ["Goblin"] = CharacterFrames,
        ["GoblinBig"] = CharacterFrames,
        ["GoblinSmall"] = CharacterFrames,
        ["Hostage"] = CharacterFrames,
        ["Necromancer"] = CharacterFrames,
        ["Golem"] = [.. CharacterFrames, "bird_perched", "bird_fly_1", "bird_fly_2"],
        ["Knight"] = [.. CharacterFrames, "helmet", "breastplate", "greave_left", "greave_right"],
        ["GoblinBazooka"] = ["head", "bazooka", "rocket"],
        ["GoblinDesert"] = CharacterFrames,
        ["GoblinFrost"] = CharacterFrames,
        ["GoblinEmber"] = CharacterFrames,
        ["GoblinMoon"] = CharacterFrames,
        ["Bullets"] = ["lightning", "fireball", "potion", "lightning_icon", "lightning_icon_gold", "fireball_icon",
            "fireball_icon_gold", "potion_icon", "potion_icon_gold", "lightning_banner", "fireball_banner", "potion_banner"],
        ["Props"] = ["crate", "plank", "log", "ball", "seesaw_base", "seesaw_plank", "tombstone", "rock", "hit_flash", "prism_glint",
            "portal_blue", "portal_orange", "deflector_base", "deflector_arrow", "shield", "trampoline", "trampoline_squashed",
            "glass", "field_barrier", "field_glow", "field_cells", "field_emitter", "lever_base", "lever_handle", "button_base",
            "button_push", "button_breakable", "timer_dial", "timer_arrow", "blockade", "target_rune", "platform", "rail", "gear",
            "pillar", "chain_link", "chain_link_side", "chain_pin", "saw", "laser_emitter", "laser_beam", "laser_shine"],
        ["Particles"] = ["spark", "smoke", "blood", "glow", "debris"],
        ["Achievements"] =
        [
            "first_victory", "first_victory_locked", "levels_won_10", "levels_won_10_locked", "levels_won_50",
            "levels_won_50_locked", "stars_30", "stars_30_locked", "three_stars_10", "three_stars_10_locked",
            "three_stars_1", "three_stars_1_locked", "world_1", "world_1_locked", "world_2", "world_2_locked",
            "world_3", "world_3_locked", "world_4", "world_4_locked", "world_5", "world_5_locked", "bolt_kills_25",
            "bolt_kills_25_locked", "bolt_kills_200", "bolt_kills_200_locked", "combo_2", "combo_2_locked", "combo_3",
            "combo_3_locked", "ricochet_kill_3", "ricochet_kill_3_locked", "ricochets_500", "ricochets_500_locked",
            "enemy_by_enemy", "enemy_by_enemy_locked", "enemy_fell", "enemy_fell_locked", "restart_5",
            "restart_5_locked", "play_hour", "play_hour_locked", "coins_5000", "coins_5000_locked", "gems_50",
            "gems_50_locked", "skin_bought", "skin_bought_locked", "skin_set", "skin_set_locked", "explosions_10",
            "explosions_10_locked", "grenade_kills_10", "grenade_kills_10_locked", "saw_kills_5", "saw_kills_5_locked",
            "spree_won_1", "spree_won_1_locked", "spree_won_10", "spree_won_10_locked", "hidden"
        ],
        ["UI"] = ["panel", "panel_dark", "banner_ribbon", "button_green", "button_green_pressed", "button_blue",
            "button_blue_pressed", "button_red", "button_red_pressed", "button_disabled", "tab", "tab_selected",
            "star_empty", "star_full", "star_small_empty", "star_small_full", "coin", "gem", "lock", "level_tile",
            "level_tile_locked", "heart", "heart_empty", "bar_top", "icon_play", "icon_levels", "icon_options",
            "icon_trophies", "icon_skins", "icon_restart", "icon_exit", "icon_back", "icon_next", "icon_menu",
            "icon_sound_on", "icon_sound_off", "icon_music_on", "icon_music_off", "icon_close", "icon_video",
            "icon_rate", "icon_privacy", "hand_pointer"],
    };

    /// <summary>The parts every robe atlas (a folder named like "skin_003_robe") must hold.</summary>
    public static readonly string[] RobeParts =
        ["arm_right", "arm_left", "cape", "hand_left", "hand_right", "leg_left", "leg_right", "thigh_right", "thigh_left", "torso"];

    /// <summary>
    /// Paths are relative to content and carry no extension, because the caller appends ".png".
    /// </summary>
    public static IEnumerable<string> Pictures()
    {
        // A new wall kind needs two drawings: "stone" demands stone_fill.png and stone_edge.png,
        // built from SVGs of the same names under art-src/Textures/Walls.
        foreach (var kind in new[] { "stone", "wood", "metal", "ice", "prism" })
        {
            yield return $"Textures/Walls/{kind}_fill";
            yield return $"Textures/Walls/{kind}_edge";
        }
        // Both ends are included, so this asks for 15 pictures, and raising the limit by one asks
        // for three more.
        for (var n = 1; n <= 5; n++)
        {
            yield return $"WorldsArtworksSprites/Backgrounds/bg_{n}";
            yield return $"WorldsArtworksSprites/Backgrounds/world_{n}";
            yield return $"WorldsArtworksSprites/Titles/title_{n}";
        }
        yield return "Textures/UI/loading";
        // No SVG stands behind this one: `Program.Main` generates it before the check runs.
        yield return "Textures/UI/dissolve_noise";
    }
}
