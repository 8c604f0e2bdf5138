namespace Game.Editor;

/// <summary>
/// Every piece the editor can place: the wall outline, the wizard, the enemies and the level
/// templates under Props/ that stand in a level by themselves (the parts other templates build
/// from, such as rope segments or cannon balls, are left out). A player level may name nothing else.
/// </summary>
public static class EditorPalette
{
    public const string WallKey = "Wall";
    public const string WizardTemplate = "Characters/Wizard";

    public static readonly string[] Materials = ["Stone", "Wood", "Metal", "Ice", "Prism"];

    public static readonly IReadOnlyList<PaletteEntry> Entries =
    [
        new(WallKey, EditorPieceKind.Wall, null),
        new("Wizard", EditorPieceKind.Wizard, WizardTemplate),
        new("Goblin", EditorPieceKind.Enemy, "Enemies/Goblin"),
        new("GoblinBig", EditorPieceKind.Enemy, "Enemies/GoblinBig"),
        new("GoblinSmall", EditorPieceKind.Enemy, "Enemies/GoblinSmall"),
        new("Crate", EditorPieceKind.Prop, "Props/Crate"),
        new("Ball", EditorPieceKind.Prop, "Props/Ball"),
        new("Log", EditorPieceKind.Prop, "Props/Log"),
        new("Plank", EditorPieceKind.Prop, "Props/Plank"),
        new("Seesaw", EditorPieceKind.Prop, "Props/Seesaw"),
        new("WoodenBox", EditorPieceKind.Prop, "Props/WoodenBox"),
        new("ExplosiveCrate", EditorPieceKind.Prop, "Props/ExplosiveCrate"),
        new("Balloon", EditorPieceKind.Prop, "Props/Balloon"),
        new("BreakableWall", EditorPieceKind.Prop, "Props/BreakableWall"),
        new("BulletproofGlass", EditorPieceKind.Prop, "Props/BulletproofGlass"),
        new("PrismaticWall", EditorPieceKind.Prop, "Props/PrismaticWall"),
        new("Portal", EditorPieceKind.Prop, "Props/Portal"),
        new("PortalOrange", EditorPieceKind.Prop, "Props/PortalOrange"),
        new("DeadlySaw", EditorPieceKind.Prop, "Props/DeadlySaw"),
        new("ChainRope", EditorPieceKind.Prop, "Props/ChainRope"),
        new("BreakableRope", EditorPieceKind.Prop, "Props/BreakableRope"),
        new("Lever", EditorPieceKind.Switch, "Props/Lever", "Lever", ["OnPressed", "OnUnpressed"]),
        new("PushButton", EditorPieceKind.Switch, "Props/PushButton", "ButtonBehaviour", ["linkedAction"]),
        new("TimedButton", EditorPieceKind.Switch, "Props/TimedButton", "TimedButton", ["OnPressed", "OnUnpressed"]),
        new("BreakableButton", EditorPieceKind.Switch, "Props/BreakableButton", "DestructableButton", ["OnPressed"]),
        new("BulletTrigger", EditorPieceKind.Switch, "Props/BulletTrigger", "BulletTrigger", ["onTriggerActive"]),
        new("ForceField", EditorPieceKind.Mechanism, "Props/ForceField", "GravityFieldBehaviour"),
        new("RailPlatform", EditorPieceKind.Mechanism, "Props/RailPlatform", "PlatformBehaviour"),
        new("RailSaw", EditorPieceKind.Mechanism, "Props/RailSaw", "PlatformBehaviour"),
        new("Pillar", EditorPieceKind.Mechanism, "Props/Pillar", "PillarBehaviour"),
        new("Blockade", EditorPieceKind.Mechanism, "Props/Blockade", "RemovableBlockade"),
        new("AppearingBlock", EditorPieceKind.Mechanism, "Props/AppearingBlock", "AppearingPhysicalObject"),
        new("SpawningBlock", EditorPieceKind.Mechanism, "Props/SpawningBlock", "SpawningBlockBehaviour"),
        new("DespawningBlock", EditorPieceKind.Mechanism, "Props/DespawningBlock", "DespawningBlockBehaviour"),
        new("Deflector", EditorPieceKind.Mechanism, "Props/Deflector", "BulletPathChanger"),
        new("Trampoline", EditorPieceKind.Mechanism, "Props/Trampoline", "TrampolineDorvel"),
        new("Laser", EditorPieceKind.Mechanism, "Props/Laser", "LaserBehaviour"),
        new("Cannon", EditorPieceKind.Mechanism, "Props/Cannon", "Cannon"),
    ];

    public static PaletteEntry? Find(string key)
    {
        foreach (var e in Entries)
        {
            if (e.Key == key)
                return e;
        }
        return null;
    }

    public static PaletteEntry? ByTemplate(string template)
    {
        foreach (var e in Entries)
        {
            if (e.Template == template)
                return e;
        }
        return null;
    }
}
