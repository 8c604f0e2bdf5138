/*
 * Turns a character's list of parts into one preview image. `Assemble` walks the list in order,
 * finds each part's position by adding up offsets through its parents, and draws the packed frame
 * there so that its pivot lands on that position. List order therefore decides what covers what,
 * while the parent names decide where things sit. `Scale` stretches the offsets only, and
 * `Program` also reads it to set an atlas's pixels per unit.
 */
namespace BuildArt;

/// <summary>
/// The characters' rest-pose rigs (world units, origin at the feet, y up), used to assemble a
/// preview from the packed parts so a misplaced pivot shows at a glance on the contact sheet.
/// </summary>
internal sealed record Rig(string Atlas, float Scale, Rig.Part[] Parts)
{
    /// <summary>
    /// X and Y run from the parent's pivot, before scaling; a null parent means the origin. Names
    /// must be unique within a rig because positions are cached by name, and a parent must be in
    /// the same list without forming a loop, or the position lookup fails.
    /// </summary>
    public sealed record Part(string Name, string? Parent, float X, float Y);

    /// <summary>
    /// A part may come before its parent: the wand is listed ahead of hand_right so that the hand
    /// is drawn over it.
    /// </summary>
    private static readonly Part[] WizardParts =
    [
        // back to front
        new("cape", "torso", 0f, 0.62f),
        new("arm_left", "torso", -0.1f, 0.55f),
        new("hand_left", "arm_left", 0f, -0.52f),
        new("thigh_left", "torso", -0.12f, 0.05f),
        new("leg_left", "thigh_left", 0f, -0.48f),
        new("thigh_right", "torso", 0.12f, 0.05f),
        new("leg_right", "thigh_right", 0f, -0.48f),
        new("torso", null, 0f, 0.95f),
        new("head", "torso", 0f, 0.65f),
        new("hat", "head", 0f, 0.38f),
        new("arm_right", "torso", 0.1f, 0.55f),
        new("wand", "hand_right", 0f, -0.05f),
        new("hand_right", "arm_right", 0f, -0.52f),
    ];

    // goblins face -x, so their right side is the far one
    private static readonly Part[] GoblinParts =
    [
        new("arm_right", "torso", 0.16f, 0.48f),
        new("leg_right", "torso", 0.12f, 0.02f),
        new("leg_left", "torso", -0.12f, 0.02f),
        new("torso", null, 0f, 0.7f),
        new("head", "torso", 0f, 0.55f),
        new("arm_left", "torso", -0.16f, 0.48f),
    ];

    // the goblin under its armour: each piece right over the limb it hangs from
    private static readonly Part[] KnightParts =
    [
        new("arm_right", "torso", 0.16f, 0.48f),
        new("leg_right", "torso", 0.12f, 0.02f),
        new("greave_right", "leg_right", 0f, 0f),
        new("leg_left", "torso", -0.12f, 0.02f),
        new("greave_left", "leg_left", 0f, 0f),
        new("torso", null, 0f, 0.7f),
        new("breastplate", "torso", 0f, -0.02f),
        new("head", "torso", 0f, 0.55f),
        new("helmet", "head", 0f, -0.02f),
        new("arm_left", "torso", -0.16f, 0.48f),
    ];

    /// <summary>
    /// Scale 1.3 makes `Program` write 130 pixels per unit for that atlas, and 0.75 gives 75;
    /// atlases not listed here get 100.
    /// </summary>
    public static readonly Rig[] All =
    [
        new("Wizard", 1f, WizardParts),
        new("Goblin", 1f, GoblinParts),
        new("GoblinBig", 1.3f, GoblinParts),
        new("GoblinSmall", 0.75f, GoblinParts),
        new("Hostage", 1f, GoblinParts),
        new("Necromancer", 1f, GoblinParts),
        new("Golem", 1.3f, GoblinParts),
        new("Knight", 1f, KnightParts),
    ];

    /// <summary>Wand tip in hand_right's space: where shots leave.</summary>
    public const float ShootPointY = -0.6f;

    /// <summary>
    /// Needs a frame for every part of the rig, since the lookup throws on a missing name; frames
    /// that no part mentions are ignored.
    /// </summary>
    public Image Assemble(IReadOnlyDictionary<string, AtlasPacker.Frame> frames)
    {
        const float ppu = 100f;
        // The view is 2.6 by 3.1 units, giving a canvas of 260 by 310 pixels with the feet 10
        // pixels above the bottom edge.
        const float minX = -1.3f, maxX = 1.3f, minY = -0.1f, maxY = 3.0f;
        var canvas = new Image((int)((maxX - minX) * ppu), (int)((maxY - minY) * ppu));
        var world = new Dictionary<string, (float X, float Y)>();
        (float X, float Y) WorldOf(Part p)
        {
            if (world.TryGetValue(p.Name, out var w))
                return w;
            // Recursion settles the parent first. For the wizard, torso (0, 0.95) leads to
            // arm_right (0.1, 1.5) and then hand_right (0.1, 0.98).
            var origin = p.Parent is null ? (0f, 0f) : WorldOf(Parts.First(q => q.Name == p.Parent));
            w = (origin.Item1 + p.X * Scale, origin.Item2 + p.Y * Scale);
            world[p.Name] = w;
            return w;
        }
        foreach (var part in Parts)
        {
            var frame = frames[part.Name];
            var (wx, wy) = WorldOf(part);
            var left = (wx - minX) * ppu - frame.Source.Pivot[0] * frame.Image.Width;
            // Image rows count downwards while the pivot is measured from the bottom, hence both
            // subtractions.
            var top = (maxY - wy) * ppu - (1f - frame.Source.Pivot[1]) * frame.Image.Height;
            canvas.DrawOver(frame.Image, (int)MathF.Round(left), (int)MathF.Round(top));
        }
        // ground line and, for the wizard, the shoot point
        var groundRow = (int)MathF.Round(maxY * ppu);
        for (var x = 0; x < canvas.Width; x++)
            Dot(canvas, x, groundRow, 0x40, 0x30, 0x40);
        // Filled in by the drawing loop, so this holds only for rigs with that part. The wizard's
        // cross lands at column 140, row 262.
        if (world.TryGetValue("hand_right", out var hand))
        {
            var sx = (int)MathF.Round((hand.X - minX) * ppu);
            var sy = (int)MathF.Round((maxY - (hand.Y + ShootPointY * Scale)) * ppu);
            for (var d = -4; d <= 4; d++)
            {
                Dot(canvas, sx + d, sy, 0xFF, 0x00, 0xFF);
                Dot(canvas, sx, sy + d, 0xFF, 0x00, 0xFF);
            }
        }
        return canvas;
    }

    private static void Dot(Image image, int x, int y, byte r, byte g, byte b)
    {
        // Without the x test, a dot past the right edge would land on the next row.
        if (x < 0 || y < 0 || x >= image.Width || y >= image.Height)
            return;
        var i = (y * image.Width + x) * 4;
        image.Pixels[i] = r;
        image.Pixels[i + 1] = g;
        image.Pixels[i + 2] = b;
        image.Pixels[i + 3] = 255;
    }
}
