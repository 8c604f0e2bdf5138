/*
 * Checks that a mask limits both pointer hits and drawing to its rect. MaskedView builds a 400 ×
 * 400 view of the wanted mask kind; the tests put children into it, tap them and read the
 * collected draw list. Each item's clip rect is also compared with what the Image itself reports,
 * so the two have to agree.
 */
using System.Numerics;
using Engine.UI;
using static Engine.Tests.UI.UiKit;

namespace Engine.Tests.UI;

public class MaskTests
{
    public static TheoryData<string> Masks => new() { "mask", "hidden-mask-graphic", "rect-mask" };

    /// <summary>
    /// The Mask kinds need an Image; with its raycasts off, a hit inside the view has to come from
    /// a child. The RectMask2D kind has no graphic and so adds no draw item of its own.
    /// </summary>
    private static RectTransform MaskedView(Canvas canvas, string kind)
    {
        var view = Centered("view", canvas.Transform, Vector2.Zero, new(400f, 400f));
        if (kind == "rect-mask")
        {
            view.GameObject.AddComponent<RectMask2D>();
        }
        else
        {
            Image(view).RaycastTarget = false;
            view.GameObject.AddComponent<Mask>().ShowMaskGraphic = kind == "mask";
        }
        return view;
    }

    [Theory]
    [MemberData(nameof(Masks))]
    public void Parts_of_children_outside_the_mask_can_be_neither_hit_nor_drawn(string kind)
    {
        using var host = Host();
        var canvas = Canvas();
        var view = MaskedView(canvas, kind);
        var clicks = new List<string>();
        // half inside the view (x 100…200), half outside (x 200…300)
        var button = Button("half", view, new(200f, 0f), new(200f, 100f), clicks);

        host.Tap(Screen(150f, 0f));
        Assert.Equal(new[] { "half" }, clicks);
        host.Step();
        host.Tap(Screen(250f, 0f));
        Assert.Single(clicks);
        Assert.Null(host.Context.Ui.Raycast(Screen(250f, 0f)));

        var items = new List<UiDrawItem>();
        host.Context.Ui.CollectDrawList(items);
        var item = Assert.Single(items, i => i.Graphic?.GameObject == button.GameObject);
        Assert.True(item.IsClipped);
        // The view reaches 200 to each side of the screen centre (540, 960), so its corner is
        // (340, 760).
        Assert.Equal(new UiRect(340f, 760f, 400f, 400f), item.ClipRect);
        Assert.True(button.GetComponent<Image>()!.TryGetClipRect(out var clip));
        Assert.Equal(item.ClipRect, clip);
        // The hidden-mask-graphic view has an Image that must stay out of the list; the rect-mask
        // view has none.
        Assert.Equal(kind == "mask", items.Any(i => i.Graphic?.GameObject == view.GameObject));

        // moved wholly outside, it is not drawn at all
        ((RectTransform)button.Transform).AnchoredPosition = new Vector2(400f, 0f);
        items.Clear();
        host.Context.Ui.CollectDrawList(items);
        Assert.DoesNotContain(items, i => i.Graphic?.GameObject == button.GameObject);
    }

    [Fact]
    public void Nested_masks_clip_to_the_overlap_of_their_rects()
    {
        using var host = Host();
        var canvas = Canvas();
        var outer = MaskedView(canvas, "rect-mask");
        var inner = Centered("inner", outer, new(150f, 150f), new(200f, 200f));
        inner.GameObject.AddComponent<RectMask2D>();
        var leaf = Centered("leaf", inner, Vector2.Zero, new(50f, 50f));
        Image(leaf);

        var items = new List<UiDrawItem>();
        host.Context.Ui.CollectDrawList(items);
        var item = Assert.Single(items);
        // Outer covers -200…200 and inner 50…250 on both axes, which leaves 50…200: 150 units a
        // side.
        Assert.Equal(new UiRect(540f + 50f, 960f + 50f, 150f, 150f), item.ClipRect);
        Assert.True(leaf.GameObject.GetComponent<Image>()!.TryGetClipRect(out var clip));
        Assert.Equal(item.ClipRect, clip);
        // A mask clips its children, not a graphic on its own object.
        Assert.False(outer.GameObject.AddComponent<Image>().TryGetClipRect(out _));
    }
}
