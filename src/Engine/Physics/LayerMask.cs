namespace Engine.Physics;

/// <summary>
/// A set of physics layers as a bit mask (bit n = layer n), with name lookups through the layers
/// of the ambient engine (the project's layers file), or the built-in defaults when there is none.
/// </summary>
public readonly struct LayerMask : IEquatable<LayerMask>
{
    public const int Everything = -1;
    public const int Nothing = 0;

    /// <summary>Every layer but "Ignore Raycast" (layer 2): what queries see unless told otherwise.</summary>
    public const int DefaultRaycastLayers = ~(1 << PhysicsLayers.IgnoreRaycastLayer);

    public LayerMask(int value)
    {
        Value = value;
    }

    public int Value { get; }

    public bool Contains(int layer) => (uint)layer < PhysicsLayers.Count && (Value & (1 << layer)) != 0;

    public static int NameToLayer(string name) => Layers.NameToLayer(name);

    public static string LayerToName(int layer) => Layers.LayerToName(layer);

    /// <summary>The mask of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[] names) => Layers.GetMask(names);

    public static implicit operator int(LayerMask mask) => mask.Value;

    public static implicit operator LayerMask(int value) => new(value);

    public bool Equals(LayerMask other) => Value == other.Value;

    public override bool Equals(object? obj) => obj is LayerMask other && Equals(other);

    public override int GetHashCode() => Value;

    public static bool operator ==(LayerMask a, LayerMask b) => a.Value == b.Value;

    public static bool operator !=(LayerMask a, LayerMask b) => a.Value != b.Value;

    public override string ToString() => $"LayerMask(0x{Value:X8})";

    private static PhysicsLayers Layers => EngineContext.Current?.Physics.Layers ?? PhysicsLayers.CreateDefault();
}
