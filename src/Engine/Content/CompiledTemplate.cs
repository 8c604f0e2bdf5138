using System.Numerics;

namespace Engine.Content;

/// <summary>
/// A template document after loading: every node, component and field value checked and bound.
/// Immutable; instantiating walks the arrays and calls cached delegates. Nodes are ordered so
/// that a parent always comes before its children, and siblings keep document order.
/// </summary>
internal sealed class CompiledTemplate
{
    public CompiledTemplate(string file, NodePlan[] nodes)
    {
        File = file;
        Nodes = nodes;
    }

    public string File { get; }

    public NodePlan[] Nodes { get; }

    /// <summary>Builds the tree with every callback held back (see <see cref="GameObject.CreateForConstruction"/>).</summary>
    public GameObject Build(EngineContext context)
    {
        var n = Nodes.Length;
        var objects = new GameObject[n];
        var components = new Component[n][];
        try
        {
            for (var i = 0; i < n; i++)
            {
                var plan = Nodes[i];
                var go = GameObject.CreateForConstruction(context, plan.Name, plan.IsRect);
                objects[i] = go;
                go.Tag = plan.Tag;
                go.Layer = plan.Layer;
                if (plan.Parent >= 0)
                    go.Transform.SetParent(objects[plan.Parent].Transform, worldPositionStays: false);
                var t = go.Transform;
                // a rect transform reads a local position write as a move of its anchored position,
                // so the default placement is left alone rather than written
                if (plan.Position != Vector2.Zero || plan.Rotation != 0f)
                    t.SetLocalPositionAndRotation(plan.Position, plan.Rotation);
                if (plan.Scale != Vector2.One)
                    t.LocalScale = plan.Scale;
                if (plan.Rect is { } r && t is UI.RectTransform rt)
                {
                    rt.AnchorMin = r.AnchorMin;
                    rt.AnchorMax = r.AnchorMax;
                    rt.Pivot = r.Pivot;
                    rt.AnchoredPosition = r.AnchoredPosition;
                    rt.SizeDelta = r.SizeDelta;
                }
                if (!plan.Active)
                    go.SetActive(false);
                var comps = new Component[plan.Components.Length];
                for (var j = 0; j < comps.Length; j++)
                    comps[j] = go.AddComponent((Component)plan.Components[j].Factory());
                components[i] = comps;
            }

            var scope = new BuildScope(objects, components);
            for (var i = 0; i < n; i++)
            {
                var plans = Nodes[i].Components;
                for (var j = 0; j < plans.Length; j++)
                {
                    var c = components[i][j];
                    foreach (var f in plans[j].Fields)
                        f.Member.Set(c, f.Value.Create(scope, f.Base));
                }
            }
            return objects[0];
        }
        catch
        {
            // nothing of a failed build may linger: drop what exists (no hook has run on it)
            if (objects[0] is { } root)
                context.DestroyNow(root);
            throw;
        }
    }
}

internal sealed class NodePlan
{
    public required string Name { get; init; }

    public required string Tag { get; init; }

    public required int Layer { get; init; }

    public required bool Active { get; init; }

    /// <summary>Index of the parent node, -1 for the root.</summary>
    public required int Parent { get; init; }

    public required bool IsRect { get; init; }

    public required Vector2 Position { get; init; }

    public required float Rotation { get; init; }

    public required Vector2 Scale { get; init; }

    public required RectPlan? Rect { get; init; }

    public required ComponentPlan[] Components { get; init; }
}

internal sealed record RectPlan(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 AnchoredPosition, Vector2 SizeDelta)
{
    public static readonly RectPlan Default = new(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(100f, 100f));
}

internal sealed class ComponentPlan
{
    public ComponentPlan(Type type, Func<object> factory, FieldPlan[] fields)
    {
        Type = type;
        Factory = factory;
        Fields = fields;
    }

    public Type Type { get; }

    public Func<object> Factory { get; }

    public FieldPlan[] Fields { get; }
}

/// <summary>A field to set, its value, and the node index its value's references are relative to.</summary>
internal readonly record struct FieldPlan(MemberAccessor Member, ValuePlan Value, int Base);
