/*
 * Checks what rendering components hand to a renderer, without drawing anything. One test collects
 * the draw list for a camera, one converts points between screen and world, and one reads the
 * triangle and line data that shapes keep. Each test creates a HeadlessHost before its game
 * objects, and the camera tests get theirs from MainCamera.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class RenderWorldTests
{
    /// <summary>
    /// The tag matters: the camera test expects Camera.Main to find this very camera.
    /// </summary>
    private static Camera MainCamera()
    {
        var go = new GameObject("camera") { Tag = "MainCamera" };
        return go.AddComponent<Camera>();
    }

    [Fact]
    public void Draw_list_sorts_by_layer_then_order_then_enable_sequence_and_skips_hidden()
    {
        using var host = new HeadlessHost();
        var cam = MainCamera();
        // Creates and enables a renderer at once, so the order of the calls is the order in which
        // ties are broken.
        SpriteRenderer Make(string name, string layer, int order)
        {
            var r = new GameObject(name).AddComponent<SpriteRenderer>();
            r.SortingLayer = layer;
            r.SortingOrder = order;
            return r;
        }
        var front = Make("front", "Foreground", -5);
        var late = Make("late", "Default", 1);
        var early = Make("early", "Default", 1);
        var back = Make("back", "Background", 10);
        var first = Make("first", "Default", 0);
        var hidden = Make("hidden", "Default", 0);
        hidden.GameObject.SetActive(false);
        var culled = Make("culled", "Default", 0);
        culled.GameObject.Layer = 5;
        // Clears bit 5 and keeps the other layers, so the object on layer 5 is left out while its
        // renderer stays enabled.
        cam.CullingMask = ~(1 << 5);
        // re-enabling moves a renderer to the end of its order bucket
        late.Enabled = false;
        late.Enabled = true;

        var list = new List<DrawItem>();
        host.Context.Rendering.Collect(cam, list);
        // The layer outranks the order: back comes first despite order 10 and front last despite
        // -5. Late was made before early with the same order, and follows it because it was
        // enabled again.
        Assert.Equal(new[] { "back", "first", "early", "late", "front" }, list.Select(i => i.Renderer.GameObject.Name));
    }

    [Fact]
    public void Camera_maps_screen_to_world_and_back_at_the_screen_aspect()
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { ScreenWidth = 1080, ScreenHeight = 1920 });
        var cam = MainCamera();
        cam.OrthographicSize = 8f;
        cam.Transform.Position = new Vector2(1, 2);
        // The size is half the visible height, so half the width is 8 * 1080 / 1920 = 4.5. Screen
        // (0, 0) is then the bottom left corner, world (-3.5, -6), and the screen's centre is the
        // camera's position.
        var halfWidth = 8f * 1080f / 1920f;
        Assert.Equal(new Vector2(1 - halfWidth, 2 - 8), cam.ScreenToWorld(Vector2.Zero));
        Assert.Equal(new Vector2(1, 2), cam.ScreenToWorld(new Vector2(540, 960)));
        var back = cam.WorldToScreen(new Vector2(3, -1));
        Assert.True(Vector2.Distance(new Vector2(3, -1), cam.ScreenToWorld(back)) < 1e-4f);
        Assert.Same(cam, Camera.Main);
    }

    [Fact]
    public void Polygon_triangulation_follows_point_changes_and_lines_reuse_their_buffer()
    {
        using var host = new HeadlessHost();
        var poly = new GameObject("wall").AddComponent<PolygonRenderer>();
        poly.Points = new[] { new Vector2(0, 0), new Vector2(2, 0), new Vector2(2, 2), new Vector2(1, 1.2f), new Vector2(0, 2) };
        // Five corners, one of them dented inwards, give three triangles and so nine indices.
        // Assigning three points afterwards must replace them with a single triangle.
        Assert.Equal(9, poly.Triangles.Length);
        poly.Points = new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 1) };
        Assert.Equal(3, poly.Triangles.Length);

        var line = new GameObject("aim").AddComponent<LineRenderer>();
        Span<Vector2> pts = stackalloc Vector2[] { new(0, 0), new(1, 1), new(2, 0) };
        // The first call may allocate the buffer, so it is made before measuring. The points are
        // on the stack and add nothing to the count.
        line.SetPositions(pts);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
            line.SetPositions(pts);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The points are replaced and not appended: after 101 calls there are still three.
        Assert.Equal(3, line.PositionCount);
    }
}
