/*
 * Checks that a particle system under a canvas is drawn by the UI and not by world cameras, and
 * that it takes on the canvas's order, scale, alpha and clipping. Each test opens a headless host,
 * builds a small hierarchy, and then reads the UI draw list through Draw or a camera's renderers
 * through Seen. Both helpers collect anew on each call, so a test can change the hierarchy and
 * query again. Burst supplies motionless particles, which lets the expected pixels be worked out
 * by hand.
 */
using System.Numerics;
using Engine.Particles;
using Engine.Rendering;
using Engine.UI;
using static Engine.Tests.UI.UiKit;

namespace Engine.Tests.UI;

public class UiParticleTests
{
    /// <summary>A system that plays only when told, its particles still for the length of a test.</summary>
    private static ParticleSystem Burst(GameObject go, int count = 4)
    {
        var ps = go.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        // Zero speed and a point shape hold the particles on the emitter, so the bounds checks can
        // expect one quad's size however many are emitted.
        ps.StartSpeed = 0f;
        ps.StartLifetime = 100f;
        ps.StartSize = 10f;
        ps.Shape = ParticleShape.Point;
        ps.Emit(count);
        return ps;
    }

    private static Camera WorldCamera() => new GameObject("camera") { Tag = "MainCamera" }.AddComponent<Camera>();

    private static List<UiDrawItem> Draw(HeadlessHost host)
    {
        var items = new List<UiDrawItem>();
        host.Context.Ui.CollectDrawList(items);
        return items;
    }

    private static List<Renderer> Seen(HeadlessHost host, Camera camera)
    {
        var list = new List<DrawItem>();
        host.Context.Rendering.Collect(camera, list);
        return list.Select(i => i.Renderer).ToList();
    }

    /// <summary>
    /// An item carries either a graphic or a particle system, so Particles is read only when
    /// Graphic is null.
    /// </summary>
    private static string NameOf(UiDrawItem item) => item.Graphic?.Name ?? item.Particles!.Name;

    /// <summary>
    /// Runs once with the system on a UI rect and once on a plain transform; both must end up 100
    /// canvas units right of the centre.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_burst_under_a_canvas_draws_between_its_siblings_in_the_ui_and_not_through_world_cameras(bool onRect)
    {
        using var host = Host(540, 960);
        var camera = WorldCamera();
        var canvas = Canvas();
        // Creation order under the canvas matters: A comes before the burst and B after it, and
        // the draw list has to keep that order.
        Image(Centered("A", canvas.Transform, Vector2.Zero, new(300f, 300f)));
        GameObject burstGo;
        if (onRect)
        {
            burstGo = Centered("burst", canvas.Transform, new(100f, 0f), new(10f, 10f)).GameObject;
        }
        else
        {
            burstGo = new GameObject("burst");
            burstGo.Transform.SetParent(canvas.Transform, worldPositionStays: false);
            burstGo.Transform.LocalPosition = new Vector2(100f, 0f);
        }
        var burst = Burst(burstGo);
        burst.Color = new Color(1f, 0.5f, 0f, 0.8f);
        Image(Centered("B", canvas.Transform, Vector2.Zero, new(50f, 50f)));
        // The control: a system outside the canvas that the camera must still list, so the burst's
        // absence can't come from an empty list.
        var world = Burst(new GameObject("world burst"));

        var items = Draw(host);
        Assert.Equal(new[] { "A", "burst", "B" }, items.Select(NameOf).ToArray());
        var item = items[1];
        Assert.Same(burst, item.Particles);
        Assert.Null(item.Graphic);
        Assert.Equal(burst.Color, item.Color);
        Assert.Equal(burst.ParticleToWorld, item.LocalToScreen);
        // the 540 × 960 screen halves the canvas: a 10-unit particle covers 5 pixels
        Assert.Equal(0.5f, item.PixelsPerUnit);
        Span<Vector2> corners = stackalloc Vector2[4];
        item.GetScreenCorners(corners);
        var bounds = UiRect.Bounds(corners);
        // The canvas centre is at (270, 480) on this screen, and 100 units at half a pixel each
        // put the emitter 50 pixels further right.
        Assert.True(bounds.Contains(new Vector2(270f + 50f, 480f)), $"particles at the emitter, got {bounds}");
        // The upper limit of 7.5 pixels leaves some slack but still rejects a quad drawn at its
        // unscaled 10.
        Assert.True(bounds.Width >= 5f && bounds.Width <= 5f * 1.5f, $"about one 5-pixel quad wide, got {bounds}");

        var seen = Seen(host, camera);
        Assert.Contains(world, seen);
        Assert.DoesNotContain(burst, seen);
    }

    [Fact]
    public void Sizes_are_canvas_units_whatever_the_scale_between_the_canvas_and_the_system()
    {
        using var host = Host(540, 960);
        var canvas = Canvas();
        var panel = Centered("panel", canvas.Transform, Vector2.Zero, new(100f, 100f));
        // Different factors on the two axes expose a size that is corrected by one common scale.
        panel.LocalScale = new Vector2(2f, 4f);
        var local = Burst(Centered("local", panel, Vector2.Zero, new(10f, 10f)).GameObject);
        var free = Burst(Centered("free", panel, Vector2.Zero, new(10f, 10f)).GameObject);
        // Burst has already emitted in the system's starting space, so those particles are cleared
        // before the switch and only the one emitted afterwards counts.
        free.Clear();
        free.SimulationSpace = ParticleSimulationSpace.World;
        free.Emit(1);

        foreach (var item in Draw(host))
        {
            var m = item.LocalToScreen;
            // The length of a matrix row is the pixels one local unit covers. For the local system
            // that is 0.5 × 2 = 1 across and 0.5 × 4 = 2 down; scales of 0.5 and 0.25 bring both
            // back to 0.5.
            var acrossX = item.ParticleScale.X * new Vector2(m.M11, m.M12).Length();
            var acrossY = item.ParticleScale.Y * new Vector2(m.M21, m.M22).Length();
            AssertClose(item.PixelsPerUnit, acrossX, 1e-4f);
            AssertClose(item.PixelsPerUnit, acrossY, 1e-4f);
        }
        // Without the count, the loop above would also pass on an empty list.
        Assert.Equal(2, Draw(host).Count);
        // a world-space system's positions are screen pixels: its matrix is the identity
        Assert.Equal(Matrix3x2.Identity, Draw(host).Single(i => i.Particles == free).LocalToScreen);
        Assert.Equal(new Vector2(0.5f, 0.25f), Draw(host).Single(i => i.Particles == local).ParticleScale);
    }

    [Fact]
    public void Group_alpha_and_masks_reach_the_particles_and_empty_or_invisible_systems_are_left_out()
    {
        using var host = Host();
        var canvas = Canvas();
        var view = Centered("view", canvas.Transform, Vector2.Zero, new(200f, 200f));
        view.GameObject.AddComponent<RectMask2D>();
        var group = view.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 0.5f;
        var holder = Centered("holder", view, Vector2.Zero, new(10f, 10f));
        var burst = Burst(holder.GameObject);
        burst.Color = new Color(1f, 1f, 1f, 0.8f);

        var item = Assert.Single(Draw(host));
        // The particle colour's alpha of 0.8 is multiplied by the group's 0.5.
        AssertClose(0.4f, item.Color.A, 1e-5f);
        Assert.True(item.IsClipped);
        // The 200-unit mask is centred on (540, 960), so its corner lies 100 less on each axis.
        Assert.Equal(new UiRect(440f, 860f, 200f, 200f), item.ClipRect);

        // wholly outside the mask: nothing to draw
        holder.AnchoredPosition = new Vector2(500f, 0f);
        Assert.Empty(Draw(host));
        holder.AnchoredPosition = Vector2.Zero;

        group.Alpha = 0f;
        Assert.Empty(Draw(host));
        // Alpha is restored first, so the next empty list can only be due to the cleared
        // particles.
        group.Alpha = 1f;
        burst.Clear();
        Assert.Empty(Draw(host));
        burst.Emit(1);
        Assert.Single(Draw(host));

        // particles never take the pointer
        Assert.Null(host.Context.Ui.Raycast(new Vector2(540f, 960f)));
    }

    [Fact]
    public void A_renderer_changes_hands_when_it_or_a_parent_moves_in_or_out_of_a_canvas()
    {
        using var host = Host();
        var camera = WorldCamera();
        var canvas = Canvas();
        var carrier = new GameObject("carrier");
        var burst = Burst(new GameObject("burst"));
        burst.Transform.SetParent(carrier.Transform);
        // A sprite that stays outside the canvas, to show later that only renderers below the new
        // canvas leave the camera.
        var sprite = new GameObject("sprite").AddComponent<SpriteRenderer>();
        Assert.Contains(burst, Seen(host, camera));

        // the parent, not the system, moves under the canvas
        carrier.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        Assert.DoesNotContain(burst, Seen(host, camera));
        Assert.Contains(Draw(host), i => i.Particles == burst);

        carrier.Transform.SetParent(null);
        Assert.Contains(burst, Seen(host, camera));
        Assert.DoesNotContain(Draw(host), i => i.Particles == burst);

        // a canvas appearing above a renderer at rest takes it from the cameras; its destruction gives it back
        var added = carrier.AddComponent<Canvas>();
        Assert.DoesNotContain(burst, Seen(host, camera));
        Assert.Contains(sprite, Seen(host, camera));
        // A frame is stepped after Destroy, before the camera's list is read again.
        GameObject.Destroy(added);
        host.Step();
        Assert.Contains(burst, Seen(host, camera));
    }
}
