using nkast.Aether.Physics2D.Dynamics;

namespace Engine.Physics;

/// <summary>
/// Pairs of colliders kept apart whatever their layers say: they make no contact and report none,
/// and a fast body's sweep passes the other by. Queries still see both.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Keeps <paramref name="a"/> and <paramref name="b"/> from meeting (<paramref name="ignore"/>
    /// true) or lets them meet again. From the next step on: a pair touching now ends its contact,
    /// and a pair let meet again that overlaps begins one.
    /// </summary>
    public void IgnoreCollision(Collider2D a, Collider2D b, bool ignore = true)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        if (ReferenceEquals(a, b) || GetIgnoreCollision(a, b) == ignore)
            return;
        if (ignore)
        {
            Add(a, b);
            Add(b, a);
        }
        else
        {
            Remove(a, b);
            Remove(b, a);
        }
        Refilter(a);
        Refilter(b);
        _needsPairFlush = true;
    }

    /// <summary>True while <see cref="IgnoreCollision"/> keeps the two colliders apart.</summary>
    public bool GetIgnoreCollision(Collider2D a, Collider2D b) => Ignores(a, b);

    internal static bool Ignores(Collider2D a, Collider2D b)
    {
        if (a._ignoredColliders is not { } list)
            return false;
        foreach (var c in list)
        {
            if (ReferenceEquals(c, b))
                return true;
        }
        return false;
    }

    private static bool IgnoredPair(Fixture a, Fixture b) =>
        a.Tag is Collider2D ca && b.Tag is Collider2D cb && Ignores(ca, cb);

    // a pair with a trigger in it is kept by the engine, not made a library contact (see PhysicsWorld.Triggers)
    private bool OnContactFilter(Fixture a, Fixture b)
    {
        if (IgnoredPair(a, b))
            return false;
        if (!a.IsSensor && !b.IsSensor)
        {
            CountSolidPair();
            return true;
        }
        KeepTriggerPair(a, b);
        return false;
    }

    // the library looks at a pair again only when a fixture's filter changes (its contacts are
    // flagged and its proxies touched); a change there and back is how it is asked to
    private static void Refilter(Collider2D c)
    {
        foreach (var f in c._fixtures)
        {
            var categories = f.CollisionCategories;
            f.CollisionCategories = categories == Category.None ? Category.All : Category.None;
            f.CollisionCategories = categories;
        }
    }

    private static void Add(Collider2D to, Collider2D other)
    {
        var list = to._ignoredColliders ??= new List<Collider2D>();
        // colliders destroyed while ignored would otherwise pile up on one that stays
        Prune(list, null);
        list.Add(other);
    }

    private static void Remove(Collider2D from, Collider2D other)
    {
        if (from._ignoredColliders is { } list)
            Prune(list, other);
    }

    // drops the destroyed colliders and `other`; a plain loop, since a predicate would allocate per call
    private static void Prune(List<Collider2D> list, Collider2D? other)
    {
        for (var i = list.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(list[i], other) || !EngineObject.IsAlive(list[i]))
                list.RemoveAt(i);
        }
    }
}
