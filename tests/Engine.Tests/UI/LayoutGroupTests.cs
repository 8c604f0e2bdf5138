/*
 * Checks how vertical, horizontal and grid layout groups place and size their children, alone and
 * together with a content size fitter. Each test builds a container on a fresh canvas, adds a
 * group and children, and reads rects or corners back; apart from the ForceRebuild test, none
 * steps a frame or asks for a rebuild. List and Child are the shared builders, and a group
 * overrides the centred position Child gives. A fitter sets the container's height from its
 * content, and since the list's pivot is on its top edge, it grows downwards while the top stays
 * fixed.
 */
using System.Numerics;
using Engine.UI;
using static Engine.Tests.UI.UiKit;

namespace Engine.Tests.UI;

public class LayoutGroupTests
{
    /// <summary>A list anchored to the top of the canvas, 600 wide, growing downwards from y = 900 (canvas centre origin).</summary>
    private static RectTransform List(Canvas canvas) =>
        Rect("list", canvas.Transform, new(0.5f, 1f), new(0.5f, 1f), new(0.5f, 1f), new(0f, -60f), new(600f, 0f));

    /// <summary>
    /// The size given here lasts only on an axis the group does not control; a grid replaces both
    /// with its cell size.
    /// </summary>
    private static RectTransform Child(RectTransform parent, string name, float width, float height) =>
        Centered(name, parent, Vector2.Zero, new(width, height));

    [Fact]
    public void Vertical_group_with_a_fitter_stacks_children_with_padding_and_spacing_and_grows_to_fit()
    {
        using var host = Host();
        var canvas = Canvas();
        var list = List(canvas);
        var group = list.GameObject.AddComponent<VerticalLayoutGroup>();
        // The arguments run left, right, top, bottom, as the corner checks below show.
        group.Padding = new RectOffset(10f, 30f, 20f, 40f);
        group.Spacing = 5f;
        group.ChildControlWidth = true;
        group.ChildForceExpandWidth = true;
        group.ChildControlHeight = false;
        group.ChildForceExpandHeight = false;
        list.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var a = Child(list, "a", 50f, 100f);
        var b = Child(list, "b", 50f, 50f);
        var c = Child(list, "c", 50f, 80f);

        // 20 + 100 + 5 + 50 + 5 + 80 + 40
        AssertClose(300f, list.Rect.Height);
        var top = 1920f - 60f;
        // The controlled width replaces the child's own 50: 600 - 10 - 30 = 560, so the child runs
        // from x = 250 to 810.
        AssertClose(new Vector2(540f - 300f + 10f, top - 20f), a.GetWorldCorners()[1]);
        AssertClose(new Vector2(540f + 300f - 30f, top - 120f), a.GetWorldCorners()[3]);
        // The second child starts after the padding, the first child and one gap, 20 + 100 + 5 =
        // 125 below the top. The third ends at 125 + 50 + 5 + 80 = 260, which leaves the bottom
        // padding of 40.
        AssertClose(new Vector2(250f, top - 125f), b.GetWorldCorners()[1]);
        AssertClose(new Vector2(250f, top - 260f), c.GetWorldCorners()[0]);
        // positions inside a group run downwards from its top edge
        Assert.True(b.AnchoredPosition.Y < a.AnchoredPosition.Y);

        // an inactive child leaves no gap
        b.GameObject.SetActive(false);
        // Both the child's 50 and one spacing of 5 go, 300 - 55 = 245, and the third child moves
        // up to where the second began.
        AssertClose(245f, list.Rect.Height);
        AssertClose(top - 125f, c.GetWorldCorners()[1].Y);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 0f)]
    [InlineData(TextAnchor.MiddleCenter, 200f, 25f)]
    [InlineData(TextAnchor.LowerRight, 400f, 50f)]
    public void Horizontal_group_without_expansion_packs_its_row_by_the_child_alignment(TextAnchor alignment, float dx, float dy)
    {
        using var host = Host();
        var canvas = Canvas();
        var row = Rect("row", canvas.Transform, new(0f, 0f), new(0f, 0f), new(0f, 0f), new(100f, 100f), new(600f, 100f));
        var group = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        group.ChildForceExpandWidth = false;
        group.ChildForceExpandHeight = false;
        group.ChildAlignment = alignment;
        group.Spacing = 20f;
        var first = Child(row, "first", 80f, 50f);
        var second = Child(row, "second", 100f, 50f);

        // 80 + 20 + 100 = 200 of 600 wide; 50 of 100 high
        AssertClose(new Vector2(100f + dx, 200f - dy), first.GetWorldCorners()[1]);
        // The second child starts one width and one gap after the first, 80 + 20 = 100, at every
        // alignment.
        AssertClose(new Vector2(100f + dx + 100f, 200f - dy), second.GetWorldCorners()[1]);
        AssertClose(200f, group.PreferredWidth);
    }

    [Fact]
    public void Horizontal_group_shares_the_surplus_by_flexible_size_between_minimum_and_preferred()
    {
        using var host = Host();
        var canvas = Canvas();
        var row = Rect("row", canvas.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new(500f, 100f));
        var group = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        group.ChildControlWidth = true;
        group.ChildControlHeight = true;
        group.ChildForceExpandWidth = false;
        var fixedOne = Child(row, "fixed", 0f, 0f);
        var e1 = fixedOne.GameObject.AddComponent<LayoutElement>();
        e1.PreferredWidth = 100f;
        var stretchy = Child(row, "stretchy", 0f, 0f);
        var e2 = stretchy.GameObject.AddComponent<LayoutElement>();
        e2.PreferredWidth = 100f;
        e2.FlexibleWidth = 1f;

        AssertClose(100f, fixedOne.Rect.Width);
        // The preferred widths use 200 of 500. The remaining 300 goes to the one child with a
        // flexible width, 100 + 300 = 400, and the other stays at its preferred 100.
        AssertClose(400f, stretchy.Rect.Width);
        AssertClose(100f, stretchy.Rect.Height);

        // squeezed below the preferred total, children shrink towards their minimums
        e1.MinWidth = 50f;
        e2.MinWidth = 50f;
        row.SizeDelta = new Vector2(150f, 100f);
        // The minimums total 100 and the preferred widths 200, so a row of 150 is halfway between
        // and each child gets 50 + 0.5 × (100 - 50) = 75. Flexible width plays no part without a
        // surplus.
        AssertClose(75f, fixedOne.Rect.Width);
        AssertClose(75f, stretchy.Rect.Width);
    }

    [Fact]
    public void Grid_with_a_column_count_fills_rows_and_a_fitter_sizes_it_to_its_rows()
    {
        using var host = Host();
        var canvas = Canvas();
        var grid = List(canvas);
        var layout = grid.GameObject.AddComponent<GridLayoutGroup>();
        layout.CellSize = new Vector2(100f, 80f);
        layout.Spacing = new Vector2(10f, 20f);
        layout.Constraint = GridConstraint.FixedColumnCount;
        layout.ConstraintCount = 2;
        layout.ChildAlignment = TextAnchor.UpperCenter;
        layout.Padding = new RectOffset(0f, 0f, 5f, 5f);
        grid.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var cells = Enumerable.Range(0, 5).Select(i => Child(grid, $"cell{i}", 1f, 1f)).ToArray();

        // three rows: 5 + 3 × 80 + 2 × 20 + 5
        AssertClose(290f, grid.Rect.Height);
        var top = 1920f - 60f - 5f;
        // Two columns are 2 × 100 + 10 = 210 wide, so centring the block puts its left edge 105
        // left of the canvas centre at 540.
        var left = 540f - 105f;
        for (var i = 0; i < cells.Length; i++)
        {
            var tl = cells[i].GetWorldCorners()[1];
            // The integer division picks the row and the remainder the column; each step is a cell
            // plus its spacing, 110 across and 100 down. Cell 3 is in column 1 of row 1. Cell 4 is
            // alone in the last row and still starts at the block's left edge instead of being
            // centred.
            AssertClose(new Vector2(left + i % 2 * 110f, top - i / 2 * 100f), tl);
            AssertClose(new Vector2(100f, 80f), cells[i].Rect.Size);
        }
    }

    [Fact]
    public void A_wrapped_text_in_a_fitted_list_gives_its_height_at_the_width_the_list_gives_it()
    {
        using var host = Host();
        var canvas = Canvas();
        var list = List(canvas);
        var group = list.GameObject.AddComponent<VerticalLayoutGroup>();
        // Width must be settled before height here: the label starts at zero width, and the number
        // of wrapped lines depends on the width the group gives it.
        group.ChildControlWidth = true;
        group.ChildControlHeight = true;
        group.ChildForceExpandHeight = false;
        list.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var label = Child(list, "label", 0f, 0f);
        var text = label.GameObject.AddComponent<Text>();
        text.FontSize = 20f;
        // 10 units a character, 24 a line: 60 characters at 600 wide make one line, at 300 two
        text.Content = string.Join(' ', Enumerable.Repeat("abcd", 12)).Substring(0, 59);

        // Twelve four-letter words and eleven spaces are 59 characters, 590 units, which fits on
        // one line of 600.
        AssertClose(24f, list.Rect.Height);
        list.SizeDelta = new Vector2(300f, list.SizeDelta.Y);
        // A line of 300 holds six words with their spaces (29 characters, 290 units) but not a
        // seventh (340), so the twelve words take two lines of 24. The list's new height shows
        // that the fitter measured the text again after the width changed.
        AssertClose(48f, list.Rect.Height);
        AssertClose(new Vector2(300f, 48f), label.Rect.Size);
    }

    [Fact]
    public void ForceRebuild_places_new_children_at_once_for_code_that_reads_them_next()
    {
        using var host = Host();
        var canvas = Canvas();
        var list = List(canvas);
        var group = list.GameObject.AddComponent<VerticalLayoutGroup>();
        group.ChildForceExpandHeight = false;
        group.Spacing = 10f;
        Child(list, "first", 100f, 100f);
        // Settling the list with one child first means the second rebuild has to pick up a child
        // added to an already laid-out list.
        LayoutRebuilder.ForceRebuild(list);
        var second = Child(list, "second", 100f, 100f);

        LayoutRebuilder.ForceRebuild(list);
        // The second child's top is 100 + 10 = 110 below the list's top, and its centred pivot is
        // another 50 down.
        AssertClose(-110f - 50f, second.AnchoredPosition.Y);
        // The group also re-anchors its children to the container's top-left corner, which is why
        // their anchored y values are negative.
        Assert.Equal(new Vector2(0f, 1f), second.AnchorMin);
    }
}
