/*
 * Holds a fixed table of the pieces a level may contain and looks rows up by key or by template
 * path. The table is built once, when the class's static fields are initialised: the shared links
 * and settings come first, then Entries, which copies them in and calls Travel for the two moving
 * rail pieces. A placed piece stores only its key; EditorPiece.Entry passes that key to Find each
 * time it is read and throws when no row matches. ByTemplate goes the other way, from a template
 * path to its row. Neither lookup changes the table, so callers need no set-up call beforehand.
 */
namespace Game.Editor;

/// <summary>
/// Every piece the editor can place: the wall outline, either wizard (one a level), the enemies, the hostage and the level
/// templates under Props/ that stand in a level by themselves, the rails and their riders included (the parts other templates build
/// from, such as rope segments or cannon balls, are left out). A player level may name nothing else.
/// </summary>
public static class EditorPalette
{
    /// <summary>
    /// Also the key a new EditorPiece starts with, so a piece created without setting Key resolves
    /// to the wall row. That row must therefore stay in Entries, or reading Entry on such a piece
    /// throws.
    /// </summary>
    public const string WallKey = "Wall";
    /// <summary>
    /// A full template path, not a key: pass it to ByTemplate. Find needs the row's key, "Wizard",
    /// and returns null for this string.
    /// </summary>
    public const string WizardTemplate = "Characters/Wizard";
    /// <summary>
    /// Shares the Wizard kind with the plain wizard, so code that looks for a level's wizard by
    /// template has to test both paths, while a test on the kind covers the two at once.
    /// </summary>
    public const string GrenadierTemplate = "Characters/WizardGrenadier";
    /// <summary>
    /// Used twice in Entries: as the rail's own key and in the link test of GuidewayPlatform.
    /// Sharing the constant keeps the two in step; if they differed, the rider would accept no rail
    /// at all.
    /// </summary>
    public const string GuidewayKey = "Guideway";

    /// <summary>The component of a rail rider whose <c>guideway</c> names the rail it starts on.</summary>
    public const string WalkerComponent = "GuidewayWalker";

    /// <summary>
    /// Material names as plain strings. "Stone" is also the starting value of EditorPiece.Material,
    /// so renaming or removing it here leaves new pieces with a name that is not in the list. The
    /// field is readonly but its elements can still be assigned, and every reader shares this one
    /// array, so treat it as constant.
    /// </summary>
    public static readonly string[] Materials = ["Stone", "Wood", "Metal", "Ice", "Prism"];

    /// <summary>The worlds' pictures a level may show behind it (the level camera's background).</summary>
    public static readonly string[] Backgrounds =
    [
        "WorldsArtworksSprites/Backgrounds/bg_1",
        "WorldsArtworksSprites/Backgrounds/bg_2",
        "WorldsArtworksSprites/Backgrounds/bg_3",
        "WorldsArtworksSprites/Backgrounds/bg_4",
        "WorldsArtworksSprites/Backgrounds/bg_5",
    ];

    // declared before the entries, which read them as they are made
    private static readonly PieceLink Twin = new("Portal", "targetPortal", e => e.Key is "Portal" or "PortalOrange", Mutual: true, FollowsMoves: false);

    // the body tied to a rope's last node: only one dropped within reach of the rope is tied by the editor
    private static readonly PieceLink RopeEnd = new("Rope", "LastSegmentConnectedBody",
        e => e.Kind is EditorPieceKind.Prop or EditorPieceKind.Enemy or EditorPieceKind.Hostage && !e.HasNodes, Reach: 3f);

    // a platform's turn: on, its speed (2 × this °/s, anticlockwise when positive), its way and reach when switched
    private static readonly PieceSetting[] Spin =
    [
        PieceSetting.Flag("PlatformBehaviour", "AllowRotation", false),
        new("PlatformBehaviour", "rotationSpeed", -10f, 10f, 0.5f, 0f),
        PieceSetting.Flag("PlatformBehaviour", "rotationDirection", true),
        new("PlatformBehaviour", "rotationAngle", 0f, 360f, 5f, 90f, Whole: true),
    ];

    /// <summary>
    /// Must stay above Entries, because static fields are initialised in textual order and the
    /// DeadlySaw row reads this one while the table is being made. RailSaw does not use it: its row
    /// offers only the travel settings.
    /// </summary>
    private static readonly PieceSetting SawSpeed = new("DeadlySawBehaviour", "rotationSpeed", 0f, 2000f, 60f, 720f);

    /// <summary>
    /// Each row's key is unique and, except for the wall, equals the last part of its template
    /// path; the wall has no template because its shape comes from its outline. Switch rows also
    /// name their component and the lists that can hold wires: Lever has two, BreakableButton one.
    /// Ropes are of kind Prop themselves, so the HasNodes test in RopeEnd is what stops one rope
    /// being tied to another. RailPlatform joins two groups, five settings from Travel and four
    /// from Spin, while RailSaw takes Travel's five alone, with a half travel of 1.5 instead of 2.
    /// </summary>
    public static readonly IReadOnlyList<PaletteEntry> Entries =
    [
        new(WallKey, EditorPieceKind.Wall, null),
        new("Wizard", EditorPieceKind.Wizard, WizardTemplate),
        new("WizardGrenadier", EditorPieceKind.Wizard, GrenadierTemplate)
        {
            Settings =
            [
                PieceSetting.Choice("CharacterWithGrenadeController", "grenadeTemplate",
                    ["Bullets/Grenade", "Bullets/GrenadeCluster", "Bullets/GrenadeContact", "Bullets/GrenadeCountdown"]),
            ],
        },
        new("Goblin", EditorPieceKind.Enemy, "Enemies/Goblin"),
        new("GoblinBig", EditorPieceKind.Enemy, "Enemies/GoblinBig"),
        new("GoblinSmall", EditorPieceKind.Enemy, "Enemies/GoblinSmall"),
        new("GoblinBazooka", EditorPieceKind.Enemy, "Enemies/GoblinBazooka")
        {
            Settings = [new("EnemyBazookaBehaviour", "angle", 0f, 355f, 5f, 180f, Whole: true), new("EnemyBazookaBehaviour", "shotDelay", 0.5f, 10f, 0.5f, 2.5f)],
        },
        new("Knight", EditorPieceKind.Enemy, "Enemies/Knight"),
        new("KnightBrittle", EditorPieceKind.Enemy, "Enemies/KnightBrittle"),
        new("Necromancer", EditorPieceKind.Enemy, "Enemies/Necromancer"),
        new("Golem", EditorPieceKind.Enemy, "Enemies/Golem"),
        new("Hostage", EditorPieceKind.Hostage, "Enemies/Hostage"),
        new("Crate", EditorPieceKind.Prop, "Props/Crate")
        {
            Settings =
            [
                new("Rigidbody2D", "mass", 0.1f, 20f, 0.1f, 2.5f),
                new("Rigidbody2D", "linearDamping", 0f, 5f, 0.1f, 0f),
                new("Rigidbody2D", "angularDamping", 0f, 5f, 0.05f, 0.05f),
            ],
        },
        new("Ball", EditorPieceKind.Prop, "Props/Ball"),
        new("Log", EditorPieceKind.Prop, "Props/Log"),
        new("Plank", EditorPieceKind.Prop, "Props/Plank"),
        new("Seesaw", EditorPieceKind.Prop, "Props/Seesaw"),
        new("WoodenBox", EditorPieceKind.Prop, "Props/WoodenBox"),
        new("ExplosiveCrate", EditorPieceKind.Prop, "Props/ExplosiveCrate"),
        new("Balloon", EditorPieceKind.Prop, "Props/Balloon"),
        new("BreakableWall", EditorPieceKind.Prop, "Props/BreakableWall") { Settings = [new("DestructibleWall", "wallHealth", 1f, 9f, 1f, 3f, Whole: true)] },
        new("BulletproofGlass", EditorPieceKind.Prop, "Props/BulletproofGlass"),
        new("PrismaticWall", EditorPieceKind.Prop, "Props/PrismaticWall"),
        new("Portal", EditorPieceKind.Prop, "Props/Portal") { Link = Twin },
        new("PortalOrange", EditorPieceKind.Prop, "Props/PortalOrange") { Link = Twin },
        new("DeadlySaw", EditorPieceKind.Prop, "Props/DeadlySaw") { Settings = [SawSpeed] },
        new("BulletShield", EditorPieceKind.Prop, "Props/BulletShield")
        {
            Link = new("BulletShield", "parentTransform", e => e.Kind == EditorPieceKind.Enemy),
        },
        new("ChainRope", EditorPieceKind.Prop, "Props/ChainRope") { HasNodes = true, Link = RopeEnd },
        new("BreakableRope", EditorPieceKind.Prop, "Props/BreakableRope") { HasNodes = true, Link = RopeEnd },
        new("Lever", EditorPieceKind.Switch, "Props/Lever", "Lever", ["OnPressed", "OnUnpressed"]),
        new("PushButton", EditorPieceKind.Switch, "Props/PushButton", "ButtonBehaviour", ["linkedAction"]),
        new("TimedButton", EditorPieceKind.Switch, "Props/TimedButton", "TimedButton", ["OnPressed", "OnUnpressed"])
        {
            Settings = [new("TimedButton", "timeToUnpress", 0.5f, 10f, 0.5f, 3f)],
        },
        new("BreakableButton", EditorPieceKind.Switch, "Props/BreakableButton", "DestructableButton", ["OnPressed"]),
        new("BulletTrigger", EditorPieceKind.Switch, "Props/BulletTrigger", "BulletTrigger", ["onTriggerActive"]),
        new("ForceField", EditorPieceKind.Mechanism, "Props/ForceField", "GravityFieldBehaviour")
        {
            Settings =
            [
                new("GravityFieldBehaviour", "size", 0.5f, 12f, 0.25f, 3f),
                new("GravityFieldBehaviour", "_fillTime", 0f, 5f, 0.1f, 0.1f),
                // a field meant to stand for good is given a solid time far beyond any try
                new("GravityFieldBehaviour", "_enableTime", 0f, 100000f, 0.5f, 1f),
                PieceSetting.Flag("GravityFieldBehaviour", "enableOnStart", true),
                PieceSetting.Flag("GravityFieldBehaviour", "visibleOnStart", false),
            ],
        },
        new("RailPlatform", EditorPieceKind.Mechanism, "Props/RailPlatform", "PlatformBehaviour") { Settings = [.. Travel(2f, 1f, singleAction: false), .. Spin] },
        new("RailSaw", EditorPieceKind.Mechanism, "Props/RailSaw", "PlatformBehaviour") { Settings = Travel(1.5f, 1.5f, singleAction: true) },
        new("Pillar", EditorPieceKind.Mechanism, "Props/Pillar", "PillarBehaviour")
        {
            Settings =
            [
                new("PillarBehaviour", "activeTime", 0f, 60f, 0.5f, 3f),
                new("PillarBehaviour", "inActiveTime", 0f, 60f, 0.5f, 3f),
                new("PillarBehaviour", "movingTime", 0.1f, 5f, 0.1f, 1f),
                new("PillarBehaviour", "size", 0f, 5f, 0.25f, 1f),
                PieceSetting.Flag("PillarBehaviour", "enableOnStart", false),
                PieceSetting.Flag("PillarBehaviour", "buttonAction", false),
                PieceSetting.Flag("PillarBehaviour", "oneTimeUse", false),
            ],
        },
        new("Blockade", EditorPieceKind.Mechanism, "Props/Blockade", "RemovableBlockade")
        {
            Settings = [PieceSetting.Flag("RemovableBlockade", "canAppearAgain", false)],
        },
        new("AppearingBlock", EditorPieceKind.Mechanism, "Props/AppearingBlock", "AppearingPhysicalObject") { HasOutline = true },
        new("SpawningBlock", EditorPieceKind.Mechanism, "Props/SpawningBlock", "SpawningBlockBehaviour") { HasOutline = true },
        new("DespawningBlock", EditorPieceKind.Mechanism, "Props/DespawningBlock", "DespawningBlockBehaviour") { HasOutline = true },
        new("Deflector", EditorPieceKind.Mechanism, "Props/Deflector", "BulletPathChanger")
        {
            Settings = [new("BulletPathChanger", "reflectAngle", -180f, 180f, 15f, 0f)],
        },
        new("Trampoline", EditorPieceKind.Mechanism, "Props/Trampoline", "TrampolineDorvel"),
        new("Laser", EditorPieceKind.Mechanism, "Props/Laser", "LaserBehaviour"),
        new("Cannon", EditorPieceKind.Mechanism, "Props/Cannon", "Cannon")
        {
            Settings =
            [
                new("Cannon", "startAngle", -180f, 180f, 15f, 0f),
                new("Cannon", "rotationAngle", 0f, 180f, 5f, 45f),
                new("Cannon", "rotationSpeed", 0f, 360f, 15f, 45f),
            ],
        },
        new(GuidewayKey, EditorPieceKind.Mechanism, "Props/Guideway", "Guideway"),
        new("GuidewaySwitch", EditorPieceKind.Mechanism, "Props/GuidewaySwitch", "GuidewaySwitch"),
        new("GuidewayPlatform", EditorPieceKind.Mechanism, "Props/GuidewayPlatform", WalkerComponent)
        {
            Link = new(WalkerComponent, "guideway", e => e.Key == GuidewayKey),
            Settings = [new(WalkerComponent, "speed", 0f, 8f, 0.25f, 2f)],
        },
    ];

    // half the travel, its direction (whole degrees, as the platform reads it) and the speed
    private static PieceSetting[] Travel(float distance, float speed, bool singleAction) =>
    [
        new("PlatformBehaviour", "Distance", 0f, 10f, 0.25f, distance),
        new("PlatformBehaviour", "Angle", -180f, 180f, 15f, 0f, Whole: true),
        new("PlatformBehaviour", "movementSpeed", 0f, 5f, 0.25f, speed),
        PieceSetting.Flag("PlatformBehaviour", "AllowMovement", true),
        PieceSetting.Flag("PlatformBehaviour", "SingleAction", singleAction),
    ];

    /// <summary>
    /// Takes a palette key such as "Crate", not a path such as "Props/Crate". The result is null
    /// for an unknown key, so a caller handling names from outside the editor can use it to test
    /// whether a piece is allowed before reading EditorPiece.Entry, which throws in the same case.
    /// </summary>
    public static PaletteEntry? Find(string key)
    {
        // A linear walk in table order. The first match wins, so a second row with the same key
        // could never be reached; keep keys unique when adding one.
        foreach (var e in Entries)
        {
            // String equality here is ordinal and case-sensitive: "wall" does not find "Wall".
            if (e.Key == key)
                return e;
        }
        return null;
    }

    /// <summary>
    /// The reverse of Find, for callers that hold a template path: "Enemies/Knight" gives the row
    /// whose key is "Knight". Walls cannot be found this way, since their row has no path to
    /// compare, and need Find with WallKey.
    /// </summary>
    public static PaletteEntry? ByTemplate(string template)
    {
        foreach (var e in Entries)
        {
            // The whole path must match, folder included, so "Knight" alone finds nothing and
            // "Enemies/KnightBrittle" is not mistaken for "Enemies/Knight".
            if (e.Template == template)
                return e;
        }
        // Reached for a template the palette does not offer, such as the parts that other
        // templates are built from.
        return null;
    }
}
