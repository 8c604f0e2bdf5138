using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>Small builders for UI trees under a screen canvas.</summary>
internal static class UiKit
{
    public static HeadlessHost Host(int width = 1080, int height = 1920) =>
        new(new HeadlessHostOptions { ScreenWidth = width, ScreenHeight = height });

    public static Canvas Canvas(string name = "Canvas", float match = 0f, int sortOrder = 0)
    {
        var go = GameObject.CreateUi(name);
        var canvas = go.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        go.AddComponent<CanvasScaler>().MatchWidthOrHeight = match;
        return canvas;
    }

    public static RectTransform Rect(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var go = GameObject.CreateUi(name);
        go.Transform.SetParent(parent, worldPositionStays: false);
        var rt = go.RectTransform!;
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = pivot;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return rt;
    }

    /// <summary>A rect centred on the point <paramref name="center"/> of its parent's rect measured from the parent's centre.</summary>
    public static RectTransform Centered(string name, Transform parent, Vector2 center, Vector2 size) =>
        Rect(name, parent, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), center, size);

    /// <summary>A rect filling its parent.</summary>
    public static RectTransform Fill(string name, Transform parent) =>
        Rect(name, parent, Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);

    public static Image Image(RectTransform rt)
    {
        var image = rt.GameObject.AddComponent<Image>();
        return image;
    }

    /// <summary>An image with a button, counting its clicks in <paramref name="clicks"/>.</summary>
    public static Button Button(string name, Transform parent, Vector2 center, Vector2 size, List<string> clicks)
    {
        var rt = Centered(name, parent, center, size);
        rt.GameObject.AddComponent<Image>();
        var button = rt.GameObject.AddComponent<Button>();
        button.OnClick.AddListener(() => clicks.Add(name));
        return button;
    }

    /// <summary>Screen pixels of a canvas point given from the canvas centre, on the 1080 × 1920 screen at scale 1.</summary>
    public static Vector2 Screen(float x, float y) => new(540f + x, 960f + y);

    public static void AssertClose(Vector2 expected, Vector2 actual, float tolerance = 0.01f)
    {
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }

    public static void AssertClose(float expected, float actual, float tolerance = 0.01f)
    {
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual}");
    }
}
