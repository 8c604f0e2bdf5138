/*
 * Checks the list of draw items the UI hands to a renderer: its order, colours, sprites, geometry
 * and what is left out. The tests build widgets through the UiKit helpers, set component
 * properties or feed pointer input to the host, then call Draw to collect a new list and compare
 * its items. Pointer input is followed by a step before its effect is checked, while property
 * changes are checked without one. The native-size test reads the image's own geometry methods
 * instead of the list.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;
using static Engine.Tests.UI.UiKit;

namespace Engine.Tests.UI;

public class DrawListTests
{
    /// <summary>
    /// The texture carries no pixel bytes; these tests depend on its name, its dimensions and the
    /// pixels-per-unit value.
    /// </summary>
    private static Sprite NewSprite(string name, int width, int height, float pixelsPerUnit = Sprite.DefaultPixelsPerUnit) =>
        Sprite.FromTexture(new TextureRef(name, width, height, static () => Array.Empty<byte>()), pixelsPerUnit: pixelsPerUnit);

    private static List<UiDrawItem> Draw(HeadlessHost host)
    {
        var items = new List<UiDrawItem>();
        host.Context.Ui.CollectDrawList(items);
        return items;
    }

    [Fact]
    public void Items_come_in_canvas_order_then_tree_order_with_group_alpha_and_screen_geometry()
    {
        using var host = Host(1536, 2048);
        // The front canvas is created first but has the higher sort order, so its label must still
        // come last; creation order alone would put it first.
        var front = Canvas("front", match: 1f, sortOrder: 10);
        var back = Canvas("back", match: 1f, sortOrder: 0);
        var panel = Centered("panel", back.Transform, Vector2.Zero, new(400f, 400f));
        Image(panel).Color = new Color(1f, 0f, 0f, 0.8f);
        panel.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var icon = Centered("icon", panel, new(100f, 0f), new(50f, 50f));
        Image(icon);
        var late = Centered("late", back.Transform, Vector2.Zero, new(10f, 10f));
        Image(late);
        var top = Centered("top", front.Transform, Vector2.Zero, new(200f, 50f));
        var label = top.GameObject.AddComponent<Text>();
        label.Content = "hi";

        var items = Draw(host);
        Assert.Equal(new[] { "panel", "icon", "late", "top" }, items.Select(i => i.Graphic?.Name).ToArray());
        // Group alpha multiplies the graphic's own, 0.8 × 0.5 = 0.4, and reaches the icon as a
        // child of the group. The label on the other canvas keeps 1.
        Assert.Equal(new Color(1f, 0f, 0f, 0.4f), items[0].Color);
        Assert.Equal(0.5f, items[1].Color.A);
        Assert.Equal(1f, items[3].Color.A);
        AssertClose(1.066667f, items[1].PixelsPerUnit, 1e-4f);
        Span<Vector2> corners = stackalloc Vector2[4];
        items[1].GetScreenCorners(corners);
        // The icon's centre is 100 units right of the screen centre (768, 1024) and half its size
        // is 25, so its bottom-left is at (75, -25) units, scaled by 2048 / 1920.
        AssertClose(new Vector2(768f + 75f * 1.066667f, 1024f - 25f * 1.066667f), corners[0], 0.01f);
        Assert.Equal(new[] { "hi" }, items[3].TextRuns!.Select(r => r.Text).ToArray());

        // a group at zero alpha and a fully dissolved graphic are left out
        panel.GameObject.GetComponent<CanvasGroup>()!.Alpha = 0f;
        var dissolve = late.GameObject.AddComponent<UiDissolve>();
        dissolve.Amount = 1f;
        // The hidden group takes its child icon out of the list along with the panel.
        Assert.Equal(new[] { "top" }, Draw(host).Select(i => i.Graphic?.Name).ToArray());
        dissolve.Amount = 0.4f;
        Assert.Same(dissolve, Draw(host).Single(i => i.Graphic?.Name == "late").Dissolve);
    }

    [Fact]
    public void Sprite_swap_shows_the_pressed_sprite_while_held_and_the_disabled_one_when_not_interactable()
    {
        using var host = Host();
        var canvas = Canvas();
        var clicks = new List<string>();
        var button = Button("b", canvas.Transform, Vector2.Zero, new(200f, 200f), clicks);
        var normal = NewSprite("normal", 64, 64);
        var pressed = NewSprite("pressed", 64, 64);
        var disabled = NewSprite("disabled", 64, 64);
        button.GetComponent<Image>()!.Sprite = normal;
        button.Transition = SelectionTransition.SpriteSwap;
        button.PressedSprite = pressed;
        button.DisabledSprite = disabled;

        Assert.Same(normal, Draw(host)[0].Sprite);
        // The pointer goes down at the canvas centre, inside the 200 × 200 button, and the step
        // lets the press take effect before the list is drawn.
        host.PointerDown(Screen(0f, 0f));
        host.Step();
        Assert.Same(pressed, Draw(host)[0].Sprite);
        host.PointerUp(Screen(0f, 0f));
        host.Step();
        Assert.Same(normal, Draw(host)[0].Sprite);
        button.Interactable = false;
        Assert.Same(disabled, Draw(host)[0].Sprite);
        // Swapping sprites leaves the colour alone, so the disabled state is not tinted as well.
        Assert.Equal(Color.White, Draw(host)[0].Color);
    }

    [Fact]
    public void Native_size_and_kept_aspect_follow_the_sprite()
    {
        using var host = Host();
        var canvas = Canvas();
        var rt = Centered("pic", canvas.Transform, Vector2.Zero, new(10f, 10f));
        var image = Image(rt);
        image.Sprite = NewSprite("wide", 300, 100);
        image.SetNativeSize();
        Assert.Equal(new Vector2(300f, 100f), rt.Rect.Size);
        image.Sprite = NewSprite("dense", 300, 100, pixelsPerUnit: 200f);
        image.SetNativeSize();
        // At 200 pixels per unit the same 300 × 100 texture measures half of what it did at the
        // default density.
        Assert.Equal(new Vector2(150f, 50f), rt.Rect.Size);

        rt.SizeDelta = new Vector2(300f, 300f);
        image.PreserveAspect = true;
        // A 3:1 sprite in a 300 × 300 rect keeps the full width, takes 300 / 3 = 100 of height and
        // is centred, leaving 100 free above and below.
        Assert.Equal(new UiRect(-150f, -50f, 300f, 100f), image.GetDrawRect());

        image.Type = ImageType.Filled;
        image.FillAmount = 0.25f;
        image.FillOrigin = 1;
        image.GetLinearFill(out var drawn, out var part);
        // The fill cuts the aspect-kept rect, not the full one. A quarter from origin 1 is the
        // right-hand end: x runs from -150 + 0.75 × 300 = 75 to 150, and the sprite part is the
        // same range as fractions.
        Assert.Equal(new UiRect(75f, -50f, 75f, 100f), drawn);
        Assert.Equal(new UiRect(0.75f, 0f, 0.25f, 1f), part);
    }

    [Fact]
    public void Toggles_flip_on_click_show_their_mark_only_when_on_and_keep_one_on_in_a_group()
    {
        using var host = Host();
        var canvas = Canvas();
        var group = canvas.GameObject.AddComponent<ToggleGroup>();
        var changes = new List<string>();
        Toggle MakeToggle(string name, float x)
        {
            var rt = Centered(name, canvas.Transform, new(x, 0f), new(100f, 100f));
            Image(rt);
            var mark = Centered(name + "-mark", rt, Vector2.Zero, new(50f, 50f));
            var toggle = rt.GameObject.AddComponent<Toggle>();
            toggle.Graphic = Image(mark);
            // The toggle is set off before it joins the group and before the listener is attached,
            // so this setup adds nothing to the recorded changes.
            toggle.IsOn = false;
            toggle.Group = group;
            toggle.OnValueChanged.AddListener(on => changes.Add($"{name}={on}"));
            return toggle;
        }
        var a = MakeToggle("a", -200f);
        var b = MakeToggle("b", 200f);
        host.Step();
        // the group turned its first toggle on when it started
        Assert.True(a.IsOn);
        Assert.False(b.IsOn);

        host.Tap(Screen(200f, 0f));
        Assert.True(b.IsOn);
        Assert.False(a.IsOn);
        // the toggles it turns off report before the one turned on
        Assert.Equal(new[] { "a=True", "a=False", "b=True" }, changes);
        var drawn = Draw(host).Select(i => i.Graphic?.Name).ToArray();
        Assert.Contains("b-mark", drawn);
        Assert.DoesNotContain("a-mark", drawn);

        // the toggle that is on cannot be clicked off
        host.Tap(Screen(200f, 0f));
        Assert.True(b.IsOn);

        group.AllowSwitchOff = true;
        // With switching off allowed, the same tap that was refused above now leaves the group
        // with no toggle on.
        host.Tap(Screen(200f, 0f));
        Assert.False(b.IsOn);
    }
}
