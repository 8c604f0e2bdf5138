using System.Text;
using System.Text.Json;
using Engine.Content;

namespace Engine.Physics;

/// <summary>
/// The 32 named physics layers and the collision matrix between them: project data, loaded from
/// a JSON document (see <see cref="Parse"/>) or built in code. Every pair of layers collides unless
/// the matrix says otherwise; the matrix is symmetric. Editing a live instance takes effect at the
/// next physics step of the world that uses it.
/// </summary>
public sealed class PhysicsLayers
{
    public const int Count = 32;

    /// <summary>Layer 2: left out of <see cref="LayerMask.DefaultRaycastLayers"/>, whatever its name.</summary>
    public const int IgnoreRaycastLayer = 2;

    private readonly string[] _names = new string[Count];

    // bit j of row i: layers i and j collide
    private readonly uint[] _collides = new uint[Count];

    public PhysicsLayers()
    {
        Array.Fill(_names, string.Empty);
        Array.Fill(_collides, uint.MaxValue);
    }

    /// <summary>Bumped by every edit, so a world can tell that its fixtures need refiltering.</summary>
    internal int Version { get; private set; }

    /// <summary>
    /// The layers the engine falls back on when the project has no layers file: the usual built-in
    /// names (0 "Default", 1 "TransparentFX", 2 "Ignore Raycast", 4 "Water", 5 "UI") and the game's
    /// own from 8 on ("Bullet", "Enemy", "Rocket", "Player", "Grenade", "Trampoline"), all colliding.
    /// </summary>
    public static PhysicsLayers CreateDefault()
    {
        var layers = new PhysicsLayers();
        string[] builtIn = ["Default", "TransparentFX", "Ignore Raycast", "", "Water", "UI", "", "", "Bullet", "Enemy", "Rocket", "Player", "Grenade", "Trampoline"];
        for (var i = 0; i < builtIn.Length; i++)
            layers._names[i] = builtIn[i];
        return layers;
    }

    /// <summary>The name of a layer, or "" when it has none or is out of range.</summary>
    public string LayerToName(int layer) => (uint)layer < Count ? _names[layer] : string.Empty;

    /// <summary>The number of the layer called <paramref name="name"/>, or −1.</summary>
    public int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name))
            return -1;
        for (var i = 0; i < Count; i++)
        {
            if (_names[i] == name)
                return i;
        }
        return -1;
    }

    public void SetName(int layer, string name)
    {
        CheckLayer(layer);
        ArgumentNullException.ThrowIfNull(name);
        var existing = NameToLayer(name);
        if (existing >= 0 && existing != layer)
            throw new ArgumentException($"Layer name '{name}' is already used by layer {existing}.", nameof(name));
        _names[layer] = name;
        Version++;
    }

    /// <summary>A mask with the bit of every named layer set; unknown names add nothing.</summary>
    public int GetMask(params string[] names)
    {
        var mask = 0;
        foreach (var name in names)
        {
            var layer = NameToLayer(name);
            if (layer >= 0)
                mask |= 1 << layer;
        }
        return mask;
    }

    public bool GetCollision(int layerA, int layerB)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        return (_collides[layerA] & (1u << layerB)) != 0;
    }

    /// <summary>Sets whether two layers collide (both directions).</summary>
    public void SetCollision(int layerA, int layerB, bool collide)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        if (collide)
        {
            _collides[layerA] |= 1u << layerB;
            _collides[layerB] |= 1u << layerA;
        }
        else
        {
            _collides[layerA] &= ~(1u << layerB);
            _collides[layerB] &= ~(1u << layerA);
        }
        Version++;
    }

    public void SetCollision(string layerA, string layerB, bool collide) =>
        SetCollision(RequireLayer(layerA), RequireLayer(layerB), collide);

    /// <summary>The mask of every layer that <paramref name="layer"/> collides with.</summary>
    public int GetCollisionMask(int layer)
    {
        CheckLayer(layer);
        return unchecked((int)_collides[layer]);
    }

    /// <summary>Copies names and matrix from another instance.</summary>
    public void CopyFrom(PhysicsLayers other)
    {
        Array.Copy(other._names, _names, Count);
        Array.Copy(other._collides, _collides, Count);
        Version++;
    }

    /// <summary>
    /// Reads a layers document:
    /// <code>
    /// {
    ///   // names by layer number; "" leaves a layer unnamed
    ///   "layers": ["Default", "TransparentFX", "Ignore Raycast", "", "Water", "UI", "", "", "Bullet"],
    ///   // pairs of layers (names or numbers) that do not collide; every other pair does
    ///   "ignore": [["Bullet", "Bullet"]]
    /// }
    /// </code>
    /// Comments and trailing commas are allowed. A bad document throws
    /// <see cref="ContentLoadException"/> naming <paramref name="fileName"/>, where and why.
    /// </summary>
    public static PhysicsLayers Parse(string json, string fileName)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException ex)
        {
            throw new ContentLoadException(fileName, "$", $"not valid JSON ({ex.Message})", ex);
        }

        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                throw new ContentLoadException(fileName, "$", "expected an object with \"layers\" and \"ignore\"");
            var layers = new PhysicsLayers();
            foreach (var prop in root.EnumerateObject())
            {
                switch (prop.Name)
                {
                    case "layers":
                        ReadNames(layers, prop.Value, fileName);
                        break;
                    case "ignore":
                        break;
                    default:
                        throw new ContentLoadException(fileName, "$." + prop.Name, "unknown field (expected \"layers\" or \"ignore\")");
                }
            }
            if (root.TryGetProperty("ignore", out var ignore))
                ReadIgnores(layers, ignore, fileName);
            return layers;
        }
    }

    /// <summary>Writes the document <see cref="Parse"/> reads.</summary>
    public string ToJson()
    {
        var sb = new StringBuilder();
        sb.Append("{\n  \"layers\": [");
        var last = Count - 1;
        while (last > 0 && _names[last].Length == 0)
            last--;
        for (var i = 0; i <= last; i++)
        {
            if (i > 0)
                sb.Append(", ");
            sb.Append(JsonSerializer.Serialize(_names[i]));
        }
        sb.Append("],\n  \"ignore\": [");
        var first = true;
        for (var a = 0; a < Count; a++)
        {
            for (var b = a; b < Count; b++)
            {
                if ((_collides[a] & (1u << b)) != 0)
                    continue;
                sb.Append(first ? "\n    " : ",\n    ");
                first = false;
                sb.Append('[').Append(Ref(a)).Append(", ").Append(Ref(b)).Append(']');
            }
        }
        sb.Append(first ? "]\n}\n" : "\n  ]\n}\n");
        return sb.ToString();

        string Ref(int layer) => _names[layer].Length > 0 ? JsonSerializer.Serialize(_names[layer]) : layer.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    private static void ReadNames(PhysicsLayers layers, JsonElement names, string fileName)
    {
        if (names.ValueKind != JsonValueKind.Array)
            throw new ContentLoadException(fileName, "$.layers", "expected an array of names");
        var i = 0;
        foreach (var item in names.EnumerateArray())
        {
            var path = $"$.layers[{i}]";
            if (i >= Count)
                throw new ContentLoadException(fileName, path, $"there are only {Count} layers");
            if (item.ValueKind != JsonValueKind.String)
                throw new ContentLoadException(fileName, path, "expected a string");
            var name = item.GetString()!;
            var dup = name.Length > 0 ? layers.NameToLayer(name) : -1;
            if (dup >= 0)
                throw new ContentLoadException(fileName, path, $"name '{name}' is already layer {dup}");
            layers._names[i] = name;
            i++;
        }
    }

    private static void ReadIgnores(PhysicsLayers layers, JsonElement ignore, string fileName)
    {
        if (ignore.ValueKind != JsonValueKind.Array)
            throw new ContentLoadException(fileName, "$.ignore", "expected an array of layer pairs");
        var i = 0;
        foreach (var pair in ignore.EnumerateArray())
        {
            var path = $"$.ignore[{i}]";
            if (pair.ValueKind != JsonValueKind.Array || pair.GetArrayLength() != 2)
                throw new ContentLoadException(fileName, path, "expected a pair of layers, as [\"A\", \"B\"]");
            var a = ReadLayerRef(layers, pair[0], fileName, path + "[0]");
            var b = ReadLayerRef(layers, pair[1], fileName, path + "[1]");
            layers.SetCollision(a, b, false);
            i++;
        }
    }

    private static int ReadLayerRef(PhysicsLayers layers, JsonElement item, string fileName, string path)
    {
        if (item.ValueKind == JsonValueKind.Number && item.TryGetInt32(out var number))
        {
            if ((uint)number >= Count)
                throw new ContentLoadException(fileName, path, $"layer {number} is out of range 0…{Count - 1}");
            return number;
        }
        if (item.ValueKind == JsonValueKind.String)
        {
            var layer = layers.NameToLayer(item.GetString()!);
            if (layer < 0)
                throw new ContentLoadException(fileName, path, $"no layer is named '{item.GetString()}'");
            return layer;
        }
        throw new ContentLoadException(fileName, path, "expected a layer name or number");
    }

    private int RequireLayer(string name)
    {
        var layer = NameToLayer(name);
        if (layer < 0)
            throw new ArgumentException($"No physics layer is named '{name}'.", nameof(name));
        return layer;
    }

    private static void CheckLayer(int layer)
    {
        if ((uint)layer >= Count)
            throw new ArgumentOutOfRangeException(nameof(layer), layer, $"Layers are 0…{Count - 1}.");
    }
}
