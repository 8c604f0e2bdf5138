using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;

namespace Game.Props;

/// <summary>
/// A static wall of a level, written once as an outline: on creation it gives its object a filled,
/// outlined polygon in the material's pictures and a matching polygon collider, so a level document
/// states each wall's shape in one place. An outline may be concave; it must not cross itself.
/// Prismatic walls go on the "Prism" layer, which the aim line looks through.
/// </summary>
public sealed class LevelWall : Component
{
    public const string PRISM_LAYER = "Prism";

    public Vector2[] points = [];
    public WallMaterial material = WallMaterial.Stone;

    /// <summary>World units one repeat of the fill picture covers.</summary>
    public float fillWorldSize = 2.56f;

    public float edgeWidth = 0.22f;
    public float friction = 0.4f;
    public float bounciness;

    protected override void OnCreated()
    {
        if (points.Length < 3)
        {
            Engine.Log.Error("[LevelWall] " + GameObject.Name + ": a wall needs at least three points");
            return;
        }

        var name = material.ToString().ToLowerInvariant();
        var renderer = GameObject.GetOrAddComponent<PolygonRenderer>();
        renderer.Points = points;
        renderer.FillTexture = Engine.Resources.Load<TextureRef>("Textures/Walls/" + name + "_fill");
        renderer.FillTextureWorldSize = fillWorldSize;
        renderer.EdgeTexture = Engine.Resources.Load<TextureRef>("Textures/Walls/" + name + "_edge");
        renderer.EdgeWidth = edgeWidth;
        renderer.EdgeColor = Color.White;
        renderer.MarkShapeChanged();

        var collider = GameObject.GetOrAddComponent<PolygonCollider2D>();
        collider.Points = points;
        collider.Friction = friction;
        collider.Bounciness = bounciness;

        if (material == WallMaterial.Prism)
        {
            var prism = LayerMask.NameToLayer(PRISM_LAYER);
            if (prism >= 0)
                GameObject.Layer = prism;
        }
    }
}
