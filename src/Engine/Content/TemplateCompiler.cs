/*
 * Compiles the JSON of one scene-object template into a flat array of node plans. BuildNode walks
 * the document recursively, appending a NodeBuilder per object to _nodes and queuing each
 * component field in _pending. Compile then drains that queue through the ValueCompiler, which
 * calls back through ITemplateTree to resolve paths, and finally freezes the builders. Nodes refer
 * to each other by their index in _nodes; the list only grows, so an index stays valid for the
 * whole compile. An instance serves a single document.
 */
using System.Numerics;
using System.Text.Json;

namespace Engine.Content;

/// <summary>
/// Turns one template document into a <see cref="CompiledTemplate"/>. First the tree is laid out
/// (nested templates copied in, overrides and added parts applied, components and field names
/// checked); then every field value is compiled against the finished tree, so a reference may
/// point anywhere in it, nested parts included. Any problem throws a
/// <see cref="ContentLoadException"/> naming the file and the JSON path; nothing is built.
/// </summary>
internal sealed class TemplateCompiler : ITemplateTree
{
    private static readonly string[] NodeKeys = ["name", "tag", "layer", "active", "position", "rotation", "scale", "rect", "components", "children"];
    private static readonly string[] NestedKeys = ["template", "overrides", "name", "tag", "layer", "active", "position", "rotation", "scale", "rect", "components", "children"];
    /// <summary>
    /// There is no "children" here: an override changes objects that exist, and new ones are added
    /// beside "overrides" in the nested object. "components" is an object keyed by type name here,
    /// not an array.
    /// </summary>
    private static readonly string[] OverrideKeys = ["name", "tag", "layer", "active", "position", "rotation", "scale", "rect", "components", "descendants"];
    private static readonly string[] RectKeys = ["anchorMin", "anchorMax", "pivot", "anchoredPosition", "sizeDelta"];

    private readonly ResourceService _resources;
    private readonly string _file;
    /// <summary>
    /// A parent stands before its children, because Add needs the parent's entry to exist. Node 0
    /// is the root.
    /// </summary>
    private readonly List<NodeBuilder> _nodes = new();
    /// <summary>
    /// Kept in the order found, which matters: when two entries set the same field of a component,
    /// the one compiled later wins.
    /// </summary>
    private readonly List<Pending> _pending = new();
    private readonly ValueCompiler _values;

    private TemplateCompiler(ResourceService resources, string file)
    {
        _resources = resources;
        _file = file;
        _values = new ValueCompiler(resources, file, this);
    }

    public static CompiledTemplate Compile(ResourceService resources, string file, string text)
    {
        // The queued fields hold JsonElements of this document, so the queue must be drained
        // before it is disposed at the end of the method.
        using var doc = JsonText.Parse(text, file);
        var compiler = new TemplateCompiler(resources, file);
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
            throw new ContentLoadException(file, "$", "a template is a JSON object describing its root scene object");
        // Parent -1 marks the root. Scope -1 lets the root take its own index, 0, as the scope,
        // which is then handed down to everything below it.
        compiler.BuildNode(doc.RootElement, "$", parent: -1, parentRect: false, scope: -1);
        foreach (var p in compiler._pending)
        {
            var plan = compiler._values.CompileMember(p.Member, p.Value, p.JsonPath, new ValueCompiler.Site(p.Owner, p.Scope));
            // Base 0, because the value was compiled against this very tree and its node indexes
            // need no shift. Set replaces a value copied in from a nested template, which is how
            // an override takes effect.
            p.Component.Set(new FieldPlan(p.Member, plan, 0));
        }
        return new CompiledTemplate(file, compiler._nodes.Select(n => n.Freeze()).ToArray());
    }

    // ---- the tree as values see it ------------------------------------------------------------

    public int ResolvePath(string path, int owner, int scope, out string? error)
    {
        // Walks one segment at a time from a starting node. With Crate (0) > Lid (1) > Hinge (2),
        // owner 1 and "Hinge" give 2, owner 2 and ".." give 1, and "/Crate/Lid" with scope 0 gives
        // 1 for any owner. An empty path is the owner itself.
        error = null;
        var cur = owner;
        IEnumerable<string> segments;
        if (path.StartsWith('/'))
        {
            // Empty entries are dropped only in absolute paths: "/Crate//Lid" works, while the
            // relative "Lid//Hinge" ends in the empty-segment error below. A lone "/" names the
            // scope node.
            var parts = path[1..].Split('/', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0)
                return scope;
            if (parts[0] != _nodes[scope].Name)
            {
                error = $"an absolute path starts with the root's name '{_nodes[scope].Name}'";
                return -1;
            }
            cur = scope;
            segments = parts.Skip(1);
        }
        else
        {
            segments = path.Length == 0 ? [] : path.Split('/');
        }

        foreach (var seg in segments)
        {
            if (seg == ".")
                continue;
            if (seg == "..")
            {
                // The climb is limited by the tree's root, not by the owner, so a relative path
                // can reach siblings and ancestors.
                if (_nodes[cur].Parent < 0)
                {
                    error = "'..' goes above the root";
                    return -1;
                }
                cur = _nodes[cur].Parent;
                continue;
            }
            if (seg.Length == 0)
            {
                error = "the path has an empty segment";
                return -1;
            }
            var found = -1;
            // Counts every match instead of stopping at the first, because a name shared by
            // siblings is an error, not a choice of the first one.
            var count = 0;
            foreach (var c in _nodes[cur].Children)
            {
                if (_nodes[c].Name != seg)
                    continue;
                count++;
                if (found < 0)
                    found = c;
            }
            if (count == 0)
            {
                error = $"'{PathOf(cur)}' has no child named '{seg}'";
                return -1;
            }
            if (count > 1)
            {
                error = $"'{PathOf(cur)}' has {count} children named '{seg}'";
                return -1;
            }
            cur = found;
        }
        return cur;
    }

    public bool IsRect(int node) => _nodes[node].IsRect;

    public string PathOf(int node)
    {
        var names = new List<string>();
        // Climbs until the root's parent, -1, then reverses: node 2 under Crate > Lid becomes
        // "/Crate/Lid/Hinge". During layout it shows the names as they are at that moment.
        for (var n = node; n >= 0; n = _nodes[n].Parent)
            names.Add(_nodes[n].Name);
        names.Reverse();
        return "/" + string.Join('/', names);
    }

    public int FindComponent(int node, Type type, out Type? actual)
    {
        // The result is a position in the node's component list, which follows the order of
        // adding. A base type or interface also finds a component derived from it.
        var comps = _nodes[node].Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (type.IsAssignableFrom(comps[i].Type))
            {
                actual = comps[i].Type;
                return i;
            }
        }
        actual = null;
        return -1;
    }

    // ---- layout ---------------------------------------------------------------------------

    private int BuildNode(JsonElement el, string jp, int parent, bool parentRect, int scope)
    {
        if (el.ValueKind != JsonValueKind.Object)
            throw Fail(jp, $"a scene object is a JSON object, not {JsonText.KindName(el.ValueKind)}");
        var props = JsonText.Properties(el, jp, _file);
        // The mere presence of "template" makes this a nested template, with a different set of
        // allowed keys. Whether its root is a rect then comes from the nested plan.
        if (props.Any(p => p.Name == "template"))
            return BuildNested(props, jp, parent, scope);

        // A first pass, since IsRect must be settled before any placement is applied: ReadRect
        // refuses a node that is not a rect. It also rejects unknown keys before the node is
        // added.
        var hasRect = false;
        foreach (var p in props)
        {
            CheckKey(p.Name, NodeKeys, jp, "a scene object");
            hasRect |= p.Name == "rect";
        }
        // Being a rect is inherited, so children of a rect node are rects even without a "rect"
        // key of their own.
        var node = new NodeBuilder { Name = "GameObject", Parent = parent, IsRect = parentRect || hasRect };
        // Added before its parts are read, so that the children can link to this index and receive
        // higher ones.
        var index = Add(node);
        var sc = scope < 0 ? index : scope;
        foreach (var p in props)
        {
            if (p.Name is not ("components" or "children"))
                ApplyPlacement(node, p, jp);
        }
        AddParts(index, props, jp, sc);
        return index;
    }

    private int BuildNested(List<JsonProperty> props, string jp, int parent, int scope)
    {
        foreach (var p in props)
            CheckKey(p.Name, NestedKeys, jp, "a nested template");
        var templateProp = props.First(p => p.Name == "template");
        var templateJp = JsonText.Key(jp, "template");
        if (templateProp.Value.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(templateProp.Value.GetString()))
            throw Fail(templateJp, "'template' is the resource path of the nested template");
        var nested = _resources.GetTemplateForNesting(templateProp.Value.GetString()!, _file, templateJp);

        // Shifts the nested tree's indexes to the end of this one. With offset 4, nested node 2
        // whose parent is 1 becomes node 6 with parent 5, and the nested root becomes node 4, hung
        // under the outer parent.
        var offset = _nodes.Count;
        for (var i = 0; i < nested.Nodes.Length; i++)
        {
            var plan = nested.Nodes[i];
            Add(NodeBuilder.From(plan, i == 0 ? parent : plan.Parent + offset, offset));
        }
        var sc = scope < 0 ? offset : scope;
        var root = _nodes[offset];
        // The order of these three steps is fixed, whatever the order of the keys. Placement comes
        // first, so a value in "overrides" for the same property wins. Added parts come last, so
        // "Type[1]" and descendant paths in the overrides see only what the nested template
        // brought.
        foreach (var p in props)
        {
            if (p.Name is not ("template" or "overrides" or "components" or "children"))
                ApplyPlacement(root, p, jp);
        }
        foreach (var p in props)
        {
            if (p.Name == "overrides")
                ApplyOverride(offset, p.Value, JsonText.Key(jp, "overrides"), sc);
        }
        AddParts(offset, props, jp, sc);
        return offset;
    }

    private void AddParts(int index, List<JsonProperty> props, string jp, int scope)
    {
        // Parts are added in document order, which sets both the order of components and the order
        // of siblings.
        foreach (var p in props)
        {
            if (p.Name == "components")
            {
                var cjp = JsonText.Key(jp, "components");
                var i = 0;
                foreach (var item in ArrayOf(p.Value, cjp))
                    AddComponent(index, item, JsonText.Index(cjp, i++), scope);
            }
            else if (p.Name == "children")
            {
                var cjp = JsonText.Key(jp, "children");
                var i = 0;
                foreach (var item in ArrayOf(p.Value, cjp))
                    BuildNode(item, JsonText.Index(cjp, i++), index, _nodes[index].IsRect, scope);
            }
        }
    }

    /// <summary>
    /// Applies one override object to one node and calls itself for each entry of "descendants".
    /// The index moves to the descendant, while the scope stays that of the document being
    /// compiled.
    /// </summary>
    private void ApplyOverride(int index, JsonElement el, string jp, int scope)
    {
        if (el.ValueKind != JsonValueKind.Object)
            throw Fail(jp, "overrides are a JSON object");
        var props = JsonText.Properties(el, jp, _file);
        foreach (var p in props)
            CheckKey(p.Name, OverrideKeys, jp, "an override");
        var node = _nodes[index];
        foreach (var p in props)
        {
            var pjp = JsonText.Key(jp, p.Name);
            switch (p.Name)
            {
                case "components":
                    if (p.Value.ValueKind != JsonValueKind.Object)
                        throw Fail(pjp, "component overrides are an object: component type name → fields");
                    foreach (var cp in JsonText.Properties(p.Value, pjp, _file))
                        OverrideComponent(index, cp, JsonText.Key(pjp, cp.Name), scope);
                    break;
                case "descendants":
                    if (p.Value.ValueKind != JsonValueKind.Object)
                        throw Fail(pjp, "descendant overrides are an object: relative path → override");
                    foreach (var dp in JsonText.Properties(p.Value, pjp, _file))
                    {
                        var djp = JsonText.Key(pjp, dp.Name);
                        // Together these two tests keep an override inside the nested tree, since
                        // ResolvePath itself would accept both forms and could lead out of it.
                        if (dp.Name.StartsWith('/') || dp.Name.Split('/').Contains(".."))
                            throw Fail(djp, "a descendant is named by a path below the nested root");
                        // Names are matched as they stand now: if an earlier entry renamed "Lid"
                        // to "Top", a later entry has to say "Top".
                        var target = ResolvePath(dp.Name, index, index, out var error);
                        if (target < 0)
                            throw Fail(djp, $"no descendant '{dp.Name}': {error}");
                        ApplyOverride(target, dp.Value, djp, scope);
                    }
                    break;
                default:
                    ApplyPlacement(node, p, jp);
                    break;
            }
        }
    }

    private void OverrideComponent(int index, JsonProperty cp, string jp, int scope)
    {
        // "Type" overrides the first component of that type, "Type[1]" the second
        var name = cp.Name;
        var nth = 0;
        var bracket = name.IndexOf('[');
        // A bracket in first place is not an index, so "[1]" goes to the type lookup whole.
        // "Light[1]" splits into "Light" and 1, and a plain "Light" keeps 0.
        if (bracket > 0 && name.EndsWith(']'))
        {
            if (!int.TryParse(name[(bracket + 1)..^1], out nth) || nth < 0)
                throw Fail(jp, $"'{name}' is not Type or Type[index]");
            name = name[..bracket];
        }
        var type = _resources.ComponentTypes.Resolve(name, out var error) ?? throw Fail(jp, error!);
        // The index counts matching components only: in a list Light, Sound, Light, "Light[1]" is
        // the third component. Components of derived types count as matches too.
        var matches = _nodes[index].Components.Where(c => type.IsAssignableFrom(c.Type)).ToList();
        if (nth >= matches.Count)
            throw Fail(jp, matches.Count == 0
                ? $"'{PathOf(index)}' has no {type.Name} component to override"
                : $"'{PathOf(index)}' has only {matches.Count} {type.Name} component(s)");
        var component = matches[nth];
        if (cp.Value.ValueKind != JsonValueKind.Object)
            throw Fail(jp, "a component override is an object of field values");
        foreach (var f in JsonText.Properties(cp.Value, jp, _file))
        {
            var fjp = JsonText.Key(jp, f.Name);
            // The owner is the overridden node, so a relative path in the new value starts there,
            // while an absolute one starts at the root of this document rather than of the nested
            // template.
            _pending.Add(new Pending(component, FindMember(component.Type, f.Name, fjp), f.Value, fjp, index, scope));
        }
    }

    private void AddComponent(int index, JsonElement el, string jp, int scope)
    {
        if (el.ValueKind != JsonValueKind.Object)
            throw Fail(jp, "a component is a JSON object with \"$type\" and field values");
        var props = JsonText.Properties(el, jp, _file);
        var typeProp = props.FirstOrDefault(p => p.Name == "$type");
        if (typeProp.Name is null || typeProp.Value.ValueKind != JsonValueKind.String)
            throw Fail(jp, "a component names its type in \"$type\"");
        var type = _resources.ComponentTypes.Resolve(typeProp.Value.GetString()!, out var error) ?? throw Fail(jp, error!);
        // Resolved now, so a type that cannot be constructed fails the load instead of the first
        // instantiation.
        var factory = MemberAccessor.FactoryFor(type) ?? throw Fail(jp, $"{type.Name} has no parameterless constructor");
        var component = new ComponentBuilder(type, factory);
        _nodes[index].Components.Add(component);
        // A wrong field name fails here, during layout. The value waits in the queue, because it
        // may refer to objects and components not yet added.
        foreach (var p in props)
        {
            if (p.Name == "$type")
                continue;
            var fjp = JsonText.Key(jp, p.Name);
            _pending.Add(new Pending(component, FindMember(type, p.Name, fjp), p.Value, fjp, index, scope));
        }
    }

    /// <summary>
    /// Sets one property of a node, for new nodes, nested roots and overrides alike. The path
    /// passed in is that of the enclosing object; the key is appended here for errors.
    /// </summary>
    private void ApplyPlacement(NodeBuilder node, JsonProperty p, string jp)
    {
        var pjp = JsonText.Key(jp, p.Name);
        var v = p.Value;
        switch (p.Name)
        {
            case "name":
                // An empty name is refused, and ResolvePath could not reach such a node anyway,
                // since it rejects empty segments.
                if (v.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(v.GetString()))
                    throw Fail(pjp, "a name is a non-empty string");
                node.Name = v.GetString()!;
                break;
            case "tag":
                if (v.ValueKind != JsonValueKind.String)
                    throw Fail(pjp, "a tag is a string");
                node.Tag = v.GetString()!;
                break;
            case "layer":
                node.Layer = ReadLayer(v, pjp);
                break;
            case "active":
                node.Active = v.ValueKind switch
                {
                    JsonValueKind.True => true,
                    JsonValueKind.False => false,
                    _ => throw Fail(pjp, "'active' is true or false"),
                };
                break;
            case "position":
                node.Position = _values.ReadVector2(v, pjp);
                break;
            case "rotation":
                node.Rotation = _values.ReadFloat(v, pjp);
                break;
            case "scale":
                // A single number scales both axes: 2 becomes (2, 2).
                node.Scale = v.ValueKind == JsonValueKind.Number ? new Vector2(_values.ReadFloat(v, pjp)) : _values.ReadVector2(v, pjp);
                break;
            case "rect":
                node.Rect = ReadRect(node, v, pjp);
                break;
            default:
                throw Fail(pjp, $"unknown key '{p.Name}'");
        }
    }

    private RectPlan ReadRect(NodeBuilder node, JsonElement v, string jp)
    {
        // Can fail for a nested root or an override aimed at a plain node; an object written out
        // in this document counts as a rect as soon as it has the key.
        if (!node.IsRect)
            throw Fail(jp, $"'{node.Name}' has a plain transform, not a rect transform");
        if (v.ValueKind != JsonValueKind.Object)
            throw Fail(jp, "a rect is an object of anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta");
        // Starts from what the node already has, so an override giving only "pivot" keeps the
        // nested template's anchors and size.
        var r = node.Rect ?? RectPlan.Default;
        foreach (var p in JsonText.Properties(v, jp, _file))
        {
            CheckKey(p.Name, RectKeys, jp, "a rect");
            var value = _values.ReadVector2(p.Value, JsonText.Key(jp, p.Name));
            // The last arm can only be "sizeDelta", because CheckKey has let through just the five
            // names in RectKeys. A key added there needs its own arm here.
            r = p.Name switch
            {
                "anchorMin" => r with { AnchorMin = value },
                "anchorMax" => r with { AnchorMax = value },
                "pivot" => r with { Pivot = value },
                "anchoredPosition" => r with { AnchoredPosition = value },
                _ => r with { SizeDelta = value },
            };
        }
        return r;
    }

    private int ReadLayer(JsonElement v, string jp)
    {
        if (v.ValueKind == JsonValueKind.Number)
        {
            // TryGetInt32 also fails for numbers such as 2.5, so fractions are refused and not
            // rounded.
            if (!v.TryGetInt32(out var n) || n is < 0 or > 31)
                throw Fail(jp, "a layer is a number 0…31 or a layer name");
            return n;
        }
        // Text is looked up as a name even if it looks like a number: "3" is not layer 3 unless
        // the resolver says so.
        if (v.ValueKind == JsonValueKind.String)
        {
            var name = v.GetString()!;
            var resolver = _resources.LayerResolver;
            if (resolver is null)
                throw Fail(jp, $"layer names need a layer table (none is set), so '{name}' cannot be resolved");
            // A null from the resolver and a number outside 0 to 31 are both reported as an
            // unknown layer.
            return resolver(name) is { } layer and >= 0 and <= 31 ? layer : throw Fail(jp, $"unknown layer '{name}'");
        }
        throw Fail(jp, "a layer is a number 0…31 or a layer name");
    }

    /// <summary>
    /// Find yields null both for no match and for several; the ambiguity text tells the two apart,
    /// so the error can list the candidates.
    /// </summary>
    private MemberAccessor FindMember(Type type, string name, string jp) =>
        MemberAccessor.Find(type, name, out var ambiguity)
        ?? throw Fail(jp, ambiguity is null
            ? $"unknown field '{name}' on {type.Name}"
            : $"field name '{name}' could be any of {ambiguity} on {type.Name}");

    /// <summary>
    /// Not an iterator method, so the check runs when it is called and not at the first element.
    /// </summary>
    private IEnumerable<JsonElement> ArrayOf(JsonElement v, string jp) =>
        v.ValueKind == JsonValueKind.Array ? v.EnumerateArray() : throw Fail(jp, $"expected an array, got {JsonText.KindName(v.ValueKind)}");

    private void CheckKey(string key, string[] allowed, string jp, string what)
    {
        // The comparison is exact, case included: "Name" is unknown where "name" is allowed.
        if (!allowed.Contains(key))
            throw Fail(JsonText.Key(jp, key), $"unknown key '{key}' for {what} (allowed: {string.Join(", ", allowed)})");
    }

    private int Add(NodeBuilder node)
    {
        var index = _nodes.Count;
        _nodes.Add(node);
        // Links the node into its parent's child list, so the parent must have been added already.
        // Callers set Parent but leave Children to this method.
        if (node.Parent >= 0)
            _nodes[node.Parent].Children.Add(index);
        return index;
    }

    private ContentLoadException Fail(string jp, string reason) => new(_file, jp, reason);

    /// <summary>
    /// A field value waiting for the finished tree. Owner is where relative paths start, Scope
    /// where absolute ones do.
    /// </summary>
    private sealed record Pending(ComponentBuilder Component, MemberAccessor Member, JsonElement Value, string JsonPath, int Owner, int Scope);

    private sealed class NodeBuilder
    {
        public string Name = "GameObject";
        public string Tag = "Untagged";
        public int Layer;
        public bool Active = true;
        public int Parent;
        public bool IsRect;
        public Vector2 Position;
        public float Rotation;
        public Vector2 Scale = Vector2.One;
        /// <summary>
        /// Null until a "rect" is read or copied in, even on a node that is a rect only through its
        /// parent.
        /// </summary>
        public RectPlan? Rect;
        public readonly List<ComponentBuilder> Components = new();
        public readonly List<int> Children = new();

        /// <summary>
        /// Makes an editable copy of a nested node. Components and their field lists are rebuilt,
        /// so overriding them here leaves the nested template's own plan as it was. Children stay
        /// empty, because Add fills them.
        /// </summary>
        public static NodeBuilder From(NodePlan plan, int parent, int offset)
        {
            var node = new NodeBuilder
            {
                Name = plan.Name,
                Tag = plan.Tag,
                Layer = plan.Layer,
                Active = plan.Active,
                Parent = parent,
                IsRect = plan.IsRect,
                Position = plan.Position,
                Rotation = plan.Rotation,
                Scale = plan.Scale,
                Rect = plan.Rect,
            };
            foreach (var c in plan.Components)
            {
                var cb = new ComponentBuilder(c.Type, c.Factory);
                foreach (var f in c.Fields)
                    cb.Fields.Add(f with { Base = f.Base + offset });
                node.Components.Add(cb);
            }
            return node;
        }

        /// <summary>
        /// Must run after the pending queue is drained, or the queued fields would be missing from
        /// the arrays. Children are left out, as Parent alone describes the tree.
        /// </summary>
        public NodePlan Freeze() => new()
        {
            Name = Name,
            Tag = Tag,
            Layer = Layer,
            Active = Active,
            Parent = Parent,
            IsRect = IsRect,
            Position = Position,
            Rotation = Rotation,
            Scale = Scale,
            Rect = Rect,
            Components = Components.Select(c => new ComponentPlan(c.Type, c.Factory, c.Fields.ToArray())).ToArray(),
        };
    }

    private sealed class ComponentBuilder
    {
        public ComponentBuilder(Type type, Func<object> factory)
        {
            Type = type;
            Factory = factory;
        }

        public Type Type { get; }

        public Func<object> Factory { get; }

        public List<FieldPlan> Fields { get; } = new();

        /// <summary>A later value of a field replaces the earlier one in place (an override of a nested value).</summary>
        public void Set(FieldPlan field)
        {
            // Fields are matched by the member's name, not by the spelling in the document. A
            // replaced field keeps its position in the list, and a new one goes to the end.
            var i = Fields.FindIndex(f => f.Member.Name == field.Member.Name);
            if (i >= 0)
                Fields[i] = field;
            else
                Fields.Add(field);
        }
    }
}

/// <summary>What field values may ask of the tree they are compiled in.</summary>
internal interface ITemplateTree
{
    /// <summary>The node a path names, from <paramref name="owner"/> (relative) or from <paramref name="scope"/> (absolute, "/Root/…"); -1 with a reason.</summary>
    int ResolvePath(string path, int owner, int scope, out string? error);

    /// <summary>
    /// Takes an index from a successful lookup; the -1 of a failed ResolvePath is not a valid
    /// argument.
    /// </summary>
    bool IsRect(int node);

    /// <summary>
    /// The absolute path of a node, beginning with the root's name, in the form ResolvePath
    /// accepts.
    /// </summary>
    string PathOf(int node);

    /// <summary>The ordinal of the node's first component of <paramref name="type"/> (or derived), or -1.</summary>
    int FindComponent(int node, Type type, out Type? actual);
}
