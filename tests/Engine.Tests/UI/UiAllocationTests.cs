using System.Numerics;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

public class UiAllocationTests
{
    [Fact]
    public void A_steady_frame_with_a_canvas_of_buttons_and_a_world_draw_list_allocates_nothing()
    {
        using var host = new HeadlessHost();
        var cam = new GameObject("camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        for (var i = 0; i < 10; i++)
        {
            var s = new GameObject($"s{i}").AddComponent<SpriteRenderer>();
            s.SortingOrder = 10 - i;
        }
        var canvasGo = GameObject.CreateUi("Canvas");
        canvasGo.AddComponent<Canvas>();
        canvasGo.AddComponent<CanvasScaler>();
        for (var i = 0; i < 8; i++)
        {
            var b = GameObject.CreateUi($"Button{i}");
            b.Transform.SetParent(canvasGo.Transform, false);
            b.RectTransform!.AnchoredPosition = new Vector2(0, i * 120);
            b.AddComponent<Image>();
            b.AddComponent<Button>();
            var label = GameObject.CreateUi("Label");
            label.Transform.SetParent(b.Transform, false);
            label.AddComponent<Text>().Content = "Play";
        }
        var world = new List<DrawItem>();
        var ui = new List<UiDrawItem>();
        for (var i = 0; i < 30; i++)
        {
            host.Step();
            host.Context.Rendering.Collect(cam, world);
            host.Context.Ui.CollectDrawList(ui);
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 60; i++)
        {
            host.Step();
            host.Context.Rendering.Collect(cam, world);
            host.Context.Ui.CollectDrawList(ui);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
