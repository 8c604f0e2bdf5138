using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// An orthographic camera. <see cref="OrthographicSize"/> is half the visible height in world
/// units; the width follows the screen's aspect. The camera looks at its object's position.
/// </summary>
public class Camera : Component
{
    public float OrthographicSize = 5f;
    public Color BackgroundColor = new(0.1f, 0.1f, 0.12f, 1f);

    /// <summary>Cameras draw in increasing depth order.</summary>
    public int Depth;

    /// <summary>Bit mask of the layers this camera draws.</summary>
    public int CullingMask = -1;

    /// <summary>When set, the camera draws into this target instead of the screen (for UI previews).</summary>
    public RenderTargetRef? TargetTexture;

    /// <summary>The aspect of the screen, or of the target texture when there is one.</summary>
    public float Aspect => TargetTexture is { } t ? (float)t.Width / Math.Max(1, t.Height) : Engine.Screen.Aspect;

    public float HalfWidth => OrthographicSize * Aspect;

    /// <summary>The main camera of the ambient engine: tagged "MainCamera", else the first enabled.</summary>
    public static Camera? Main => EngineContext.Current?.MainCamera;

    public Vector2 ScreenSize => TargetTexture is { } t ? new Vector2(t.Width, t.Height) : new Vector2(Engine.Screen.Width, Engine.Screen.Height);

    /// <summary>Screen pixels (bottom-left origin) to world units.</summary>
    public Vector2 ScreenToWorld(Vector2 screen)
    {
        var size = ScreenSize;
        var viewport = new Vector2(size.X > 0 ? screen.X / size.X : 0.5f, size.Y > 0 ? screen.Y / size.Y : 0.5f);
        return ViewportToWorld(viewport);
    }

    public Vector2 WorldToScreen(Vector2 world) => WorldToViewport(world) * ScreenSize;

    /// <summary>Viewport (0…1 from the bottom-left) to world units.</summary>
    public Vector2 ViewportToWorld(Vector2 viewport)
    {
        var local = new Vector2((viewport.X * 2f - 1f) * HalfWidth, (viewport.Y * 2f - 1f) * OrthographicSize);
        return Transform.Position + Mathf.Rotate(local, Transform.Rotation);
    }

    public Vector2 WorldToViewport(Vector2 world)
    {
        var local = Mathf.Rotate(world - Transform.Position, -Transform.Rotation);
        return new Vector2(local.X / (2f * HalfWidth) + 0.5f, local.Y / (2f * OrthographicSize) + 0.5f);
    }

    protected internal override void OnEnabled() => Engine.RegisterCamera(this);

    protected internal override void OnDisabled() => Engine.UnregisterCamera(this);
}
