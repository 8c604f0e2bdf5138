namespace Engine;

/// <summary>
/// Base of scene objects and components. A destroyed object compares equal to <c>null</c> with
/// <c>==</c> and converts to <c>false</c>, so callers holding a reference to something the engine
/// has since destroyed see "none". Note that <c>is null</c>, <c>?.</c> and <c>??</c> bypass the
/// operators: use <see cref="IsAlive"/> or <c>==</c> where a destroyed object matters.
/// </summary>
public abstract class EngineObject
{
    internal bool _destroyed;

    /// <summary>True once the engine has carried out the object's destruction.</summary>
    public bool IsDestroyed => _destroyed;

    public static bool IsAlive(EngineObject? o) => o is not null && !o._destroyed;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        var aNone = a is null || a._destroyed;
        var bNone = b is null || b._destroyed;
        if (aNone || bNone)
            return aNone && bNone;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public static implicit operator bool(EngineObject? o) => IsAlive(o);

    public override bool Equals(object? obj) => ReferenceEquals(this, obj);

    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);
}
