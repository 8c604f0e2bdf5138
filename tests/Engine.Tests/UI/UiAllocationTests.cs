/*
 * Guards the rule that a settled frame allocates no memory, covering the host step and the
 * collecting of both world and UI draw lists. Each test builds a scene, runs 30 warm-up frames,
 * then runs 60 more inside AllocationAssert.NoneIn. The warm-up lets lists and other buffers reach
 * their working size, so only costs that recur count. Anything new that runs per frame has to
 * reuse its storage to keep these tests passing.
 */
using System.Numerics;
using Engine.Particles;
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
            // Orders run from 10 down to 1, the reverse of creation, so the sort has real work to
            // do.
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
        // Both lists are created once and handed in every frame; new lists inside the loop would
        // count as allocations.
        var world = new List<DrawItem>();
        var ui = new List<UiDrawItem>();
        for (var i = 0; i < 30; i++)
        {
            host.Step();
            host.Context.Rendering.Collect(cam, world);
            host.Context.Ui.CollectDrawList(ui);
        }

        AllocationAssert.NoneIn(() =>
        {
            for (var i = 0; i < 60; i++)
            {
                host.Step();
                host.Context.Rendering.Collect(cam, world);
                host.Context.Ui.CollectDrawList(ui);
            }
        });
    }

    [Fact]
    public void A_steady_frame_with_ui_and_world_particle_systems_and_moving_renderers_allocates_nothing()
    {
        using var host = new HeadlessHost();
        var cam = new GameObject("camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        var canvasGo = GameObject.CreateUi("Canvas");
        canvasGo.AddComponent<Canvas>();
        canvasGo.AddComponent<CanvasScaler>();
        var panel = GameObject.CreateUi("Panel");
        panel.Transform.SetParent(canvasGo.Transform, false);
        panel.AddComponent<Image>();
        panel.AddComponent<RectMask2D>();
        // The panel carries a mask and a group alpha, so the two particle systems below it are
        // collected with both in force.
        panel.AddComponent<CanvasGroup>().Alpha = 0.7f;
        var coins = GameObject.CreateUi("Coins");
        coins.Transform.SetParent(panel.Transform, false);
        coins.AddComponent<ParticleSystem>().RateOverTime = 60f;
        // Sparks is a plain object without a rect, yet under the canvas it still has to land in
        // the UI list.
        var sparks = new GameObject("Sparks");
        sparks.Transform.SetParent(panel.Transform, false);
        var sparksSystem = sparks.AddComponent<ParticleSystem>();
        sparksSystem.SimulationSpace = ParticleSimulationSpace.World;
        sparksSystem.StartLifetime = 0.5f;
        var trail = new GameObject("Trail").AddComponent<ParticleSystem>();
        trail.SimulationSpace = ParticleSimulationSpace.World;
        var mover = new GameObject("Mover").AddComponent<SpriteRenderer>();
        // As a child of the trail, the sprite moves whenever the trail does.
        mover.Transform.SetParent(trail.Transform);

        var world = new List<DrawItem>();
        var ui = new List<UiDrawItem>();
        void Frame(int i)
        {
            trail.Transform.Position = new Vector2(i * 0.01f, 0f);
            host.Step();
            host.Context.Rendering.Collect(cam, world);
            host.Context.Ui.CollectDrawList(ui);
        }
        for (var i = 0; i < 30; i++)
            Frame(i);
        // Coins and sparks are in the UI list, trail and mover in the world list. The counts hold
        // after 30 collects, so each collect refills its list instead of adding to it. These
        // checks use LINQ and stay outside the measured part.
        Assert.Equal(2, ui.Count(item => item.Particles is not null));
        Assert.Equal(2, world.Count);

        // Continues the warm-up's numbering, so the trail keeps moving by 0.01 a frame instead of
        // jumping back to its start.
        var frame = 30;
        AllocationAssert.NoneIn(() =>
        {
            for (var i = 0; i < 60; i++)
                Frame(frame++);
        });
    }
}
