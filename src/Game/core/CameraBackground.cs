using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Game.Core;

/// <summary>
/// Keeps a background picture covering the whole view of a camera, whatever the screen's shape and
/// the level's size: the sprite is centred on the camera and scaled up evenly until no edge of the
/// view shows past it. It sits on a child of the camera or names the camera.
/// </summary>
public sealed class CameraBackground : Component
{
    public Camera? targetCamera;

    protected override void OnLateUpdate()
    {
        var camera = EngineObject.IsAlive(targetCamera) ? targetCamera : GetComponentInParent<Camera>() ?? Camera.Main;
        var sprite = GetComponent<SpriteRenderer>()?.Sprite;
        if (camera is null || sprite is null)
            return;
        var size = sprite.Size;
        if (size.X <= 0f || size.Y <= 0f)
            return;
        var viewHeight = camera.OrthographicSize * 2f;
        var viewWidth = viewHeight * camera.Aspect;
        var scale = MathF.Max(viewWidth / size.X, viewHeight / size.Y);
        var parentScale = Transform.Parent?.LossyScale ?? Vector2.One;
        Transform.LocalScale = new Vector2(scale / parentScale.X, scale / parentScale.Y);
        Transform.Position = camera.Transform.Position;
    }
}
