/*
 * Checks that the backend's world-to-target matrix puts points where the engine's own camera does,
 * for shifted, rotated and zoomed cameras.
 */
using System.Numerics;
using Engine;
using Engine.MonoGame;
using Engine.Rendering;

namespace Desktop.Tests;

public class CameraViewTests
{
    [Theory]
    [InlineData(0f, 0f, 0f, 9.6f)]
    [InlineData(3f, -2f, 0f, 5f)]
    [InlineData(-1.5f, 4f, 30f, 9.6f)]
    [InlineData(10f, 10f, -90f, 2.5f)]
    public void Matches_the_engines_world_to_screen_with_y_turned_down(float x, float y, float rotation, float size)
    {
        using var engine = new EngineContext();
        var go = new GameObject("Camera");
        go.Transform.Position = new Vector2(x, y);
        go.Transform.Rotation = rotation;
        Camera camera = go.AddComponent<Camera>();
        camera.OrthographicSize = size;

        // The engine's screen has to measure 1080 by 1920 as well for the two results to be
        // comparable.
        System.Numerics.Matrix3x2 view = CameraView.WorldToTarget(camera, 1080, 1920);
        // The first point is the camera's own position, which belongs at the target's middle; the
        // others show errors in rotation and scale.
        foreach (Vector2 world in new[] { new Vector2(x, y), new Vector2(x + 1.25f, y - 3f), new Vector2(-7f, 2f) })
        {
            Vector2 screen = camera.WorldToScreen(world);
            Vector2 target = Vector2.Transform(world, view);
            // The engine counts y from the bottom and the target from the top, hence 1920 - y; a
            // hundredth of a pixel is left for rounding.
            Assert.True(Vector2.Distance(new Vector2(screen.X, 1920f - screen.Y), target) < 1e-2f, $"{world}: engine {screen}, backend {target}");
        }
    }
}
