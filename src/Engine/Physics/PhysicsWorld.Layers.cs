using System.Numerics;
using Engine.Content;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;
using AetherTransform = nkast.Aether.Physics2D.Common.Transform;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Engine.Physics;

/// <summary>Layer names and the collision matrix: loading them and filtering fixtures by them.</summary>
public sealed partial class PhysicsWorld
{
    /// <summary>The file, below the content root, that holds the project's layers and collision matrix.</summary>
    public const string DefaultLayersResource = "PhysicsLayers";
    private PhysicsLayers? _layers;
    private int _appliedLayersVersion;

    /// <summary>
    /// Layer names and collision matrix. Read from <c>content/PhysicsLayers.json</c> the first time
    /// they are needed (the built-in defaults when there is no such file); replace or edit them in
    /// code at any time — fixtures are refiltered before the next step.
    /// </summary>
    public PhysicsLayers Layers
    {
        get
        {
            EnsureLayers();
            return _layers!;
        }
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _layers = value;
            RefilterAll();
        }
    }

    /// <summary>Reads a layers document (see <see cref="PhysicsLayers.Parse"/>) at a resource path below the content root and uses it.</summary>
    public void LoadLayers(string resourcePath = DefaultLayersResource)
    {
        var file = resourcePath + ".json";
        var root = _context.Resources.ContentRoot ?? throw new ContentLoadException(file, "$", "the engine has no content root");
        var path = Path.Combine(root, file);
        if (!File.Exists(path))
            throw new ContentLoadException(file, "$", "file not found");
        Layers = PhysicsLayers.Parse(File.ReadAllText(path), file);
    }

    private void ApplyFilter(Collider2D c, int layer)
    {
        c._builtLayer = layer;
        var category = (Category)(1 << layer);
        var mask = (Category)Layers.GetCollisionMask(layer);
        foreach (var f in c._fixtures)
        {
            f.CollisionCategories = category;
            f.CollidesWith = mask;
        }
        _needsPairFlush = true;
    }

    private void RefilterAll()
    {
        EnsureLayers();
        _appliedLayersVersion = _layers!.Version;
        foreach (var pb in _bodies)
        {
            foreach (var c in pb.Colliders)
                ApplyFilter(c, c.GameObject.Layer & 31);
        }
    }

    private void EnsureLayers()
    {
        if (_layers is not null)
            return;
        _layers = LoadProjectLayers();
        _appliedLayersVersion = _layers.Version;
    }

    private PhysicsLayers LoadProjectLayers()
    {
        var root = _context.Resources?.ContentRoot;
        if (root is null)
            return PhysicsLayers.CreateDefault();
        var file = DefaultLayersResource + ".json";
        var path = Path.Combine(root, file);
        if (!File.Exists(path))
            return PhysicsLayers.CreateDefault();
        try
        {
            return PhysicsLayers.Parse(File.ReadAllText(path), file);
        }
        catch (ContentLoadException ex)
        {
            Log.Error($"[Physics] {ex.Message}; using the built-in layers");
            return PhysicsLayers.CreateDefault();
        }
    }
}
