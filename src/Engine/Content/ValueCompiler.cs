/*
 * Turns JSON from content files into typed plans, so that type, range and path errors surface
 * while the file is compiled. Compile is the centre: it picks a branch by the target type, and the
 * composite branches come back to it for each element, member or action argument, adding to the
 * JSON path on the way down. Values that are fully known now become a ConstantPlan, while
 * collections, inline objects, scene references and action lists get plans of their own that keep
 * node numbers, ordinals or factories. The three fields are set once and only read afterwards, so
 * values can be compiled in any order. The first problem stops the work with a
 * ContentLoadException that carries the file and the JSON path.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Engine.Content;

/// <summary>
/// Compiles one JSON value into a <see cref="ValuePlan"/> for a member of a given type, checking
/// the type as it goes. With a tree (templates) values may refer to scene objects and hold
/// action lists; without one (data assets) they may not.
/// </summary>
internal sealed class ValueCompiler
{
    private readonly ResourceService _resources;
    private readonly string _file;
    /// <summary>
    /// Null when compiling for a data asset. CompileReference and CompileActionList test it, and
    /// only after accepting a JSON null, so a data asset may still hold null in such a field.
    /// </summary>
    private readonly ITemplateTree? _tree;

    public ValueCompiler(ResourceService resources, string file, ITemplateTree? tree)
    {
        _resources = resources;
        _file = file;
        _tree = tree;
    }

    /// <summary>Where a value is written: the node that owns it and the root its absolute paths start from.</summary>
    public readonly record struct Site(int Owner, int Scope);

    /// <summary>
    /// The order of the tests is part of the behaviour. Types from the System namespace that can be
    /// set, such as string, the numbers, arrays, List and object, must be matched before the check
    /// that refuses the rest of that namespace. Action lists and scene types must be matched before
    /// the general class branch, which would otherwise try to build them as inline objects.
    /// </summary>
    public ValuePlan Compile(Type t, JsonElement v, string jp, Site site)
    {
        // This only sees nullable value types such as int?, because the annotation on a reference
        // type is not part of its Type. CompileMember covers that other case.
        if (Nullable.GetUnderlyingType(t) is { } under)
            return v.ValueKind == JsonValueKind.Null ? ConstantPlan.Null : Compile(under, v, jp, site);
        if (t == typeof(string))
        {
            return v.ValueKind switch
            {
                JsonValueKind.String => new ConstantPlan(v.GetString()),
                JsonValueKind.Null => ConstantPlan.Null,
                _ => throw Wrong(jp, t, v),
            };
        }
        if (t == typeof(bool))
        {
            return v.ValueKind switch
            {
                JsonValueKind.True => new ConstantPlan(true),
                JsonValueKind.False => new ConstantPlan(false),
                _ => throw Wrong(jp, t, v),
            };
        }
        if (IsInteger(t))
            return new ConstantPlan(ReadInteger(t, v, jp));
        // The kind is tested here as well as in ReadDouble so that the message names the target
        // type.
        if (t == typeof(float))
            return new ConstantPlan(v.ValueKind == JsonValueKind.Number ? ReadFloat(v, jp) : throw Wrong(jp, t, v));
        if (t == typeof(double))
            return new ConstantPlan(v.ValueKind == JsonValueKind.Number ? ReadDouble(v, jp) : throw Wrong(jp, t, v));
        if (t == typeof(decimal))
            return new ConstantPlan(v.ValueKind == JsonValueKind.Number ? ReadDecimal(v, jp) : throw Wrong(jp, t, v));
        if (t.IsEnum)
            return new ConstantPlan(ReadEnum(t, v, jp));
        if (t == typeof(Vector2))
            return new ConstantPlan(ReadVector2(v, jp));
        if (t == typeof(Vector3))
        {
            // Two numbers are enough and z is then 0: [1, 2] comes back with length 2 and takes
            // the 0f below, while {"x": 1, "y": 2} comes back as [1, 2, 0].
            var f = ReadFloats(v, jp, ["x", "y", "z"], 2, "[x, y] or [x, y, z]");
            return new ConstantPlan(new Vector3(f[0], f[1], f.Length > 2 ? f[2] : 0f));
        }
        if (t == typeof(Vector4))
        {
            var f = ReadFloats(v, jp, ["x", "y", "z", "w"], 4, "[x, y, z, w]");
            return new ConstantPlan(new Vector4(f[0], f[1], f[2], f[3]));
        }
        if (t == typeof(Color))
            return new ConstantPlan(ReadColor(v, jp));
        if (typeof(ActionList).IsAssignableFrom(t))
            return CompileActionList(t, v, jp, site);
        if (IsSceneType(t))
            return CompileReference(t, v, jp, site);
        if (t.IsArray)
        {
            if (t.GetArrayRank() != 1)
                throw Fail(jp, $"multi-dimensional arrays ({Name(t)}) cannot be set from data");
            return CompileCollection(t.GetElementType()!, v, jp, site, array: true);
        }
        if (ListElementType(t) is { } element)
            return CompileCollection(element, v, jp, site, array: false);
        if (t == typeof(object))
            return CompileUntyped(v, jp);
        // Asset types accept a resource path or null and have no inline form, so this must come
        // before the struct and class branches, which accept a JSON object.
        if (_resources.IsAssetType(t))
            return CompileAsset(t, v, jp);
        // Stops types such as DateTime or Dictionary from being filled in member by member. The
        // dot in the prefix keeps a namespace like Systems.Combat out of the refusal.
        if (t.Namespace is { } ns && (ns == "System" || ns.StartsWith("System.", StringComparison.Ordinal)))
            throw Fail(jp, $"fields of type {Name(t)} cannot be set from data");
        if (t.IsValueType)
            return CompileStruct(t, v, jp);
        // Interfaces and abstract classes fail this test and end in the refusal below, since
        // nothing in the JSON says which concrete type to create.
        if (t.IsClass && !t.IsAbstract)
        {
            return v.ValueKind switch
            {
                JsonValueKind.Null => ConstantPlan.Null,
                // a path: a data asset of that type, shared by everyone that names it
                JsonValueKind.String => CompileAsset(t, v, jp),
                JsonValueKind.Object => CompileObject(t, v, jp, site),
                _ => throw Wrong(jp, t, v),
            };
        }
        throw Fail(jp, $"fields of type {Name(t)} cannot be set from data");
    }

    /// <summary>The value of a field or property <paramref name="m"/>, which takes null only where the code declared it nullable.</summary>
    public ValuePlan CompileMember(MemberAccessor m, JsonElement v, string jp, Site site)
    {
        // Must run before Compile, which sees only the Type and accepts null for strings, classes,
        // collections and references alike.
        if (v.ValueKind == JsonValueKind.Null && m.RefusesNull)
            throw Fail(jp, $"'{m.Name}' cannot be null (give a {Name(m.Type)}, or leave it out for its default)");
        return Compile(m.Type, v, jp, site);
    }

    // ---- plain values -----------------------------------------------------------------------

    /// <summary>
    /// The largest magnitude a number in content may have. Nothing in the game is measured in
    /// millions (metres, pixels, seconds, degrees, newtons), so a larger value is a slip or damage,
    /// and letting it through would only overflow the geometry built from it.
    /// </summary>
    public const double MaxMagnitude = 1e6;

    /// <summary>
    /// The narrowing cannot overflow to infinity, because ReadDouble has already limited the value
    /// to MaxMagnitude, far inside the range of float.
    /// </summary>
    public float ReadFloat(JsonElement v, string jp) => (float)ReadDouble(v, jp);

    /// <summary>
    /// Floats, vectors, colours and untyped numbers all come through here and so share the
    /// MaxMagnitude limit. Integers and decimals have their own readers and are bounded only by
    /// their type.
    /// </summary>
    public double ReadDouble(JsonElement v, string jp)
    {
        if (v.ValueKind != JsonValueKind.Number)
            throw Fail(jp, $"expected a number, got {JsonText.KindName(v.ValueKind)}");
        // a literal beyond double's range does not parse at all
        if (!v.TryGetDouble(out var d) || !double.IsFinite(d))
            throw Fail(jp, $"{v.GetRawText()} is not a finite number");
        // The bound is inclusive: 1000000 and -1000000 pass, 1000001 fails.
        if (Math.Abs(d) > MaxMagnitude)
            throw Fail(jp, $"{v.GetRawText()} is out of range (numbers in content lie within ±{MaxMagnitude:0.#e0})");
        return d;
    }

    public Vector2 ReadVector2(JsonElement v, string jp)
    {
        var f = ReadFloats(v, jp, ["x", "y"], 2, "[x, y]");
        return new Vector2(f[0], f[1]);
    }

    /// <summary>
    /// Reads components given as an array or as an object keyed by names, whose order fixes the
    /// position of each component and whose length is the maximum. The length of the result depends
    /// on the form: an array gives as many floats as were written, an object always gives
    /// names.Length with 0 for keys left out. Callers with optional components must handle both.
    /// </summary>
    private float[] ReadFloats(JsonElement v, string jp, string[] names, int minCount, string shape)
    {
        if (v.ValueKind == JsonValueKind.Array)
        {
            var n = v.GetArrayLength();
            if (n < minCount || n > names.Length)
                throw Fail(jp, $"expected {shape}, got {n} numbers");
            var result = new float[n];
            var i = 0;
            foreach (var item in v.EnumerateArray())
            {
                result[i] = ReadFloat(item, JsonText.Index(jp, i));
                i++;
            }
            return result;
        }
        if (v.ValueKind == JsonValueKind.Object)
        {
            var result = new float[names.Length];
            var count = 0;
            foreach (var p in JsonText.Properties(v, jp, _file))
            {
                var i = Array.IndexOf(names, p.Name);
                if (i < 0)
                    throw Fail(JsonText.Key(jp, p.Name), $"unknown key '{p.Name}' (expected {string.Join(", ", names)})");
                result[i] = ReadFloat(p.Value, JsonText.Key(jp, p.Name));
                // Holds one past the highest position named, whatever order the keys come in: y
                // then x, for the names x, y, z, gives 2.
                count = Math.Max(count, i + 1);
            }
            if (count < minCount)
                throw Fail(jp, $"expected {shape}");
            return result;
        }
        throw Fail(jp, $"expected {shape}, got {JsonText.KindName(v.ValueKind)}");
    }

    /// <summary>
    /// The caller must have checked that the value is a number, since TryGetDecimal throws on other
    /// kinds instead of returning false.
    /// </summary>
    private decimal ReadDecimal(JsonElement v, string jp) =>
        v.TryGetDecimal(out var m) ? m : throw Fail(jp, $"{v.GetRawText()} is out of range for decimal");

    /// <summary>
    /// All forms end as four floats from 0 to 1, and an alpha that is left out means opaque. A
    /// string must start with '#', so a colour name or bare hex digits are refused.
    /// </summary>
    private Color ReadColor(JsonElement v, string jp)
    {
        if (v.ValueKind == JsonValueKind.String)
        {
            var s = v.GetString();
            return s is not null && s.StartsWith('#') && Color.TryParseHex(s, out var c)
                ? c
                : throw Fail(jp, $"'{s}' is not a colour (\"#RRGGBB\" or \"#RRGGBBAA\")");
        }
        float[] f;
        if (v.ValueKind == JsonValueKind.Object)
        {
            f = ReadFloats(v, jp, ["r", "g", "b", "a"], 3, "{r, g, b, a}");
            // The object form returns four floats with 0 for a missing key, which would make {r,
            // g, b} fully transparent. Only the JSON itself can tell a missing alpha from one
            // written as 0.
            if (!v.TryGetProperty("a", out _))
                f[3] = 1f;
        }
        else if (v.ValueKind == JsonValueKind.Array)
        {
            f = ReadFloats(v, jp, ["r", "g", "b", "a"], 3, "[r, g, b] or [r, g, b, a]");
        }
        else
        {
            throw Fail(jp, $"expected a colour (\"#RRGGBB(AA)\" or [r, g, b, a]), got {JsonText.KindName(v.ValueKind)}");
        }
        // Catches byte-style channels: [255, 128, 0] passes ReadFloats, being within MaxMagnitude,
        // and is refused here at 255.
        foreach (var x in f)
        {
            if (x is < 0f or > 1f)
                throw Fail(jp, "colour channels are 0…1 (write \"#RRGGBB\" for bytes)");
        }
        // Only the array form can be three long here, and it then gets alpha 1.
        return new Color(f[0], f[1], f[2], f.Length > 3 ? f[3] : 1f);
    }

    /// <summary>
    /// char and the native-sized integers are not listed, so Compile refuses them as System types.
    /// </summary>
    private static bool IsInteger(Type t) =>
        t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(byte)
        || t == typeof(uint) || t == typeof(ulong) || t == typeof(ushort) || t == typeof(sbyte);

    /// <summary>
    /// Returns a boxed value of exactly type t. The number is read as a long and then narrowed with
    /// a check: 300 for a byte makes ChangeType throw OverflowException, reported as out of range,
    /// while 2.5 fails to parse as a long and is reported as not whole.
    /// </summary>
    private object ReadInteger(Type t, JsonElement v, string jp)
    {
        if (v.ValueKind != JsonValueKind.Number)
            throw Wrong(jp, t, v);
        try
        {
            if (v.TryGetInt64(out var l))
                return Convert.ChangeType(l, t, CultureInfo.InvariantCulture);
            // Only needed for values above long.MaxValue, which a ulong can hold but TryGetInt64
            // rejects.
            if (t == typeof(ulong) && v.TryGetUInt64(out var ul))
                return ul;
        }
        catch (OverflowException)
        {
            throw Fail(jp, $"{v.GetRawText()} is out of range for {Name(t)}");
        }
        throw Fail(jp, $"expected a whole number for {Name(t)}, got {v.GetRawText()}");
    }

    private object ReadEnum(Type t, JsonElement v, string jp)
    {
        object? value = null;
        if (v.ValueKind == JsonValueKind.String)
        {
            var s = v.GetString()!;
            // The exact spelling is tried first so that, where two names differ only in case, the
            // one written wins. The second try forgives case when there is no exact match.
            if (!Enum.TryParse(t, s, ignoreCase: false, out value) && !Enum.TryParse(t, s, ignoreCase: true, out value))
                value = null;
        }
        else if (v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out var n))
        {
            value = Enum.ToObject(t, n);
        }
        else
        {
            throw Wrong(jp, t, v);
        }
        var flags = t.IsDefined(typeof(FlagsAttribute), false);
        // IsDefined knows only single declared values, so a combination such as 1 | 2 = 3 would
        // fail it unless 3 had a name of its own. Flags enums therefore skip that test, but text
        // that did not parse leaves value null and is refused for them too.
        if (value is null || (!flags && !Enum.IsDefined(t, value)))
            throw Fail(jp, $"{v.GetRawText()} is not a value of {t.Name} ({string.Join(", ", Enum.GetNames(t))})");
        return value;
    }

    // ---- composite values -------------------------------------------------------------------

    private ValuePlan CompileCollection(Type element, JsonElement v, string jp, Site site, bool array)
    {
        if (v.ValueKind == JsonValueKind.Null)
            return ConstantPlan.Null;
        if (v.ValueKind != JsonValueKind.Array)
            throw Fail(jp, $"expected an array of {Name(element)}, got {JsonText.KindName(v.ValueKind)}");
        var items = new ValuePlan[v.GetArrayLength()];
        var i = 0;
        foreach (var item in v.EnumerateArray())
        {
            // Elements keep the site of the whole collection, so a relative reference inside a
            // list starts from the same node as one written directly in the member.
            items[i] = Compile(element, item, JsonText.Index(jp, i), site);
            i++;
        }
        return new CollectionPlan(element, items, array);
    }

    /// <summary>
    /// Nothing is instantiated here: the factory and the member plans are handed to the ObjectPlan.
    /// Only members named in the JSON get a plan. Unlike CompileStruct, members may hold anything
    /// Compile accepts, including references and action lists.
    /// </summary>
    private ValuePlan CompileObject(Type t, JsonElement v, string jp, Site site)
    {
        var factory = MemberAccessor.FactoryFor(t) ?? throw Fail(jp, $"{Name(t)} has no parameterless constructor");
        var members = new List<(MemberAccessor, ValuePlan)>();
        foreach (var p in JsonText.Properties(v, jp, _file))
        {
            var pjp = JsonText.Key(jp, p.Name);
            var m = FindMember(t, p.Name, pjp);
            members.Add((m, CompileMember(m, p.Value, pjp, site)));
        }
        return new ObjectPlan(factory, members.ToArray());
    }

    private ValuePlan CompileStruct(Type t, JsonElement v, string jp)
    {
        if (v.ValueKind != JsonValueKind.Object)
            throw Wrong(jp, t, v);
        // structs are copied on assignment, so one boxed value built now serves every instance
        var box = MemberAccessor.FactoryFor(t)!();
        foreach (var p in JsonText.Properties(v, jp, _file))
        {
            var pjp = JsonText.Key(jp, p.Name);
            var m = FindMember(t, p.Name, pjp);
            // The default site is enough because only constants are accepted: a member whose plan
            // depends on a node is refused by the next test, as are arrays, lists and inline
            // objects.
            var plan = CompileMember(m, p.Value, pjp, default);
            if (plan is not ConstantPlan c)
                throw Fail(pjp, $"a field of the struct {Name(t)} can only hold plain values");
            // The struct has to stay boxed as object while it is filled. Unboxing it into a local
            // would make a copy, and the writes would be lost to the plan.
            m.Set(box, c.Value);
        }
        return new ConstantPlan(box);
    }

    /// <summary>
    /// With no declared type, the JSON kind decides the result: 3 becomes the double 3.0, never an
    /// int, and a string stays text even if it looks like a path. That is why an asset needs the
    /// {"asset": "path"} form, with that single key. Arrays and other objects drop out of the
    /// switch to the failure at the end.
    /// </summary>
    private ValuePlan CompileUntyped(JsonElement v, string jp)
    {
        switch (v.ValueKind)
        {
            case JsonValueKind.Null:
                return ConstantPlan.Null;
            case JsonValueKind.String:
                return new ConstantPlan(v.GetString());
            case JsonValueKind.Number:
                return new ConstantPlan(ReadDouble(v, jp));
            case JsonValueKind.True:
            case JsonValueKind.False:
                return new ConstantPlan(v.GetBoolean());
            case JsonValueKind.Object:
                var props = JsonText.Properties(v, jp, _file);
                if (props.Count == 1 && props[0].Name == "asset" && props[0].Value.ValueKind == JsonValueKind.String)
                    return CompileAsset(typeof(object), props[0].Value, JsonText.Key(jp, "asset"));
                break;
        }
        throw Fail(jp, "a field of type object holds a string, number, boolean or {\"asset\": \"path\"}");
    }

    /// <summary>
    /// The asset is loaded during compilation and the loaded object itself becomes the constant. A
    /// load that failed and a path where nothing exists are told apart, so the message can pass on
    /// the loader's reason in the first case.
    /// </summary>
    private ValuePlan CompileAsset(Type t, JsonElement v, string jp)
    {
        if (v.ValueKind == JsonValueKind.Null)
            return ConstantPlan.Null;
        if (v.ValueKind != JsonValueKind.String)
            throw Fail(jp, $"expected the resource path of a {Name(t)}, got {JsonText.KindName(v.ValueKind)}");
        var path = v.GetString()!;
        if (string.IsNullOrWhiteSpace(path))
            throw Fail(jp, "empty resource path");
        var asset = _resources.TryLoad(path, t, out var failure);
        if (failure is not null)
            throw Fail(jp, $"{Name(t)} '{path}' cannot be loaded: {failure.Message}");
        return asset is not null ? new ConstantPlan(asset) : throw Fail(jp, $"no {Name(t)} at resource path '{path}'");
    }

    // ---- scene references -------------------------------------------------------------------

    private static bool IsSceneType(Type t) =>
        t == typeof(GameObject) || typeof(Transform).IsAssignableFrom(t) || typeof(Component).IsAssignableFrom(t);

    /// <summary>
    /// Resolves the path to a node number and the field type to an ordinal on that node, so the
    /// plan holds numbers and no scene object. The short form is a plain path string; the object
    /// form can also name a component type.
    /// </summary>
    private ValuePlan CompileReference(Type t, JsonElement v, string jp, Site site)
    {
        if (v.ValueKind == JsonValueKind.Null)
            return ConstantPlan.Null;
        var tree = _tree ?? throw Fail(jp, "references to scene objects are only possible in templates");
        string? path = null;
        string? componentName = null;
        if (v.ValueKind == JsonValueKind.String)
        {
            path = v.GetString()!;
        }
        else if (v.ValueKind == JsonValueKind.Object)
        {
            foreach (var p in JsonText.Properties(v, jp, _file))
            {
                if (p.Name == "ref" && p.Value.ValueKind == JsonValueKind.String)
                    path = p.Value.GetString();
                else if (p.Name == "component" && p.Value.ValueKind == JsonValueKind.String)
                    componentName = p.Value.GetString();
                else
                    throw Fail(JsonText.Key(jp, p.Name), "a reference is {\"ref\": \"path\", \"component\": \"Type\"}");
            }
            if (path is null)
                throw Fail(jp, "a reference needs \"ref\": the path of a scene object in this template");
        }
        else
        {
            throw Fail(jp, $"expected the path of a scene object in this template for {Name(t)}, got {JsonText.KindName(v.ValueKind)}");
        }

        // A negative node means the path led nowhere, and error then says why. The owner is the
        // start for relative paths, the scope for absolute ones.
        var node = tree.ResolvePath(path, site.Owner, site.Scope, out var error);
        if (node < 0)
            throw Fail(jp, $"broken reference '{path}': {error}");

        // GameObject and transforms have reserved ordinals in RefPlan instead of a place found by
        // FindComponent, so naming a component for them is an error.
        if (t == typeof(GameObject) || typeof(Transform).IsAssignableFrom(t))
        {
            if (componentName is not null)
                throw Fail(jp, $"a {Name(t)} reference names no component");
            if (t == typeof(GameObject))
                return new RefPlan(node, RefPlan.GameObjectOrdinal);
            // A field of plain Transform fits any node, but one of a more derived transform type
            // needs a node that IsRect confirms.
            if (t != typeof(Transform) && !tree.IsRect(node))
                throw Fail(jp, $"broken reference '{path}': '{tree.PathOf(node)}' has no {Name(t)}");
            return new RefPlan(node, RefPlan.TransformOrdinal);
        }

        // The field type is the default search type. A named component can only narrow it: the
        // name must resolve to a type assignable to the field, or the reference could not be
        // stored there.
        var wanted = t;
        if (componentName is not null)
        {
            wanted = _resources.ComponentTypes.Resolve(componentName, out var typeError) ?? throw Fail(jp, typeError!);
            if (!t.IsAssignableFrom(wanted))
                throw Fail(jp, $"{wanted.Name} is not a {Name(t)}");
        }
        var ordinal = tree.FindComponent(node, wanted, out _);
        if (ordinal < 0)
            throw Fail(jp, $"broken reference '{path}': '{tree.PathOf(node)}' has no {wanted.Name} component");
        return new RefPlan(node, ordinal);
    }

    // ---- action lists -----------------------------------------------------------------------

    private static readonly string[] EntryKeys = ["target", "component", "op", "arg", "dynamic"];

    private ValuePlan CompileActionList(Type t, JsonElement v, string jp, Site site)
    {
        if (v.ValueKind == JsonValueKind.Null)
            return ConstantPlan.Null;
        var tree = _tree ?? throw Fail(jp, "action lists are only possible in templates");
        var factory = MemberAccessor.FactoryFor(t) ?? throw Fail(jp, $"{Name(t)} has no parameterless constructor");
        if (v.ValueKind != JsonValueKind.Array)
            throw Fail(jp, $"an action list is an array of entries, got {JsonText.KindName(v.ValueKind)}");
        // Worked out once from the list type and passed to each entry. Null means the list has no
        // argument to hand on.
        var dynamicType = DynamicArgumentType(t);
        var entries = new List<ActionListPlan.Entry>();
        var i = 0;
        foreach (var item in v.EnumerateArray())
            entries.Add(CompileEntry(tree, item, JsonText.Index(jp, i++), site, dynamicType));
        return new ActionListPlan(factory, entries.ToArray());
    }

    /// <summary>
    /// Works in dependent steps: the target gives the node, the component gives the ordinal and
    /// type on that node, the type gives the operation, and the operation's argument type decides
    /// how arg and dynamic are read. The keys are therefore collected first, so they may be written
    /// in any order.
    /// </summary>
    private ActionListPlan.Entry CompileEntry(ITemplateTree tree, JsonElement el, string jp, Site site, Type? dynamicType)
    {
        if (el.ValueKind != JsonValueKind.Object)
            throw Fail(jp, "an action entry is an object: {\"target\", \"component\", \"op\", \"arg\"}");
        string? targetPath = null, componentName = null, opName = null;
        JsonElement? arg = null;
        // Has three states: null means the key was left out, which lets the entry choose by itself
        // whether to take the list's argument, while false forbids it and true demands it.
        bool? dynamic = null;
        foreach (var p in JsonText.Properties(el, jp, _file))
        {
            var pjp = JsonText.Key(jp, p.Name);
            switch (p.Name)
            {
                case "target":
                    targetPath = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() : throw Fail(pjp, "'target' is the path of a scene object in this template");
                    break;
                case "component":
                    componentName = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() : throw Fail(pjp, "'component' is a component type name");
                    break;
                case "op":
                    opName = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() : throw Fail(pjp, "'op' is an operation name");
                    break;
                case "arg":
                    // A written null still counts as an argument, because the variable is null
                    // only when the key is absent. It is then compiled against the operation's
                    // argument type like any other value.
                    arg = p.Value;
                    break;
                case "dynamic":
                    dynamic = p.Value.ValueKind switch
                    {
                        JsonValueKind.True => true,
                        JsonValueKind.False => false,
                        _ => throw Fail(pjp, "'dynamic' is true or false"),
                    };
                    break;
                default:
                    throw Fail(pjp, $"unknown key '{p.Name}' for an action entry (allowed: {string.Join(", ", EntryKeys)})");
            }
        }
        if (string.IsNullOrEmpty(opName))
            throw Fail(jp, "an action entry names its operation in 'op'");

        // Without a target the entry acts on the node that owns the list, and without a component
        // it acts on that node's GameObject.
        var node = site.Owner;
        if (targetPath is not null)
        {
            node = tree.ResolvePath(targetPath, site.Owner, site.Scope, out var error);
            if (node < 0)
                throw Fail(JsonText.Key(jp, "target"), $"broken reference '{targetPath}': {error}");
        }
        var ordinal = RefPlan.GameObjectOrdinal;
        var targetType = typeof(GameObject);
        if (componentName is not null)
        {
            var cjp = JsonText.Key(jp, "component");
            var type = _resources.ComponentTypes.Resolve(componentName, out var typeError) ?? throw Fail(cjp, typeError!);
            ordinal = tree.FindComponent(node, type, out var actual);
            if (ordinal < 0)
                throw Fail(cjp, $"broken reference: '{tree.PathOf(node)}' has no {type.Name} component");
            // Operations are looked up on the type FindComponent reports for the component it
            // found, not on the type named in the JSON.
            targetType = actual!;
        }

        var ojp = JsonText.Key(jp, "op");
        var op = OperationRegistry.FindOperation(targetType, opName);
        if (op is null)
        {
            var known = OperationRegistry.NamesFor(targetType);
            throw Fail(ojp, $"unknown operation '{opName}' on {targetType.Name}"
                + (known.Count > 0 ? $" (registered: {string.Join(", ", known)})" : " (it has no registered operations)"));
        }

        // An explicit "dynamic": false is harmless here and accepted; only an arg or "dynamic":
        // true contradicts an operation without an argument.
        if (op.ArgumentType is null)
        {
            if (arg is not null)
                throw Fail(JsonText.Key(jp, "arg"), $"operation '{opName}' takes no argument");
            if (dynamic == true)
                throw Fail(JsonText.Key(jp, "dynamic"), $"operation '{opName}' takes no argument");
            return new ActionListPlan.Entry(node, ordinal, op, null, false);
        }
        if (arg is { } a)
        {
            if (dynamic == true)
                throw Fail(JsonText.Key(jp, "dynamic"), "an entry takes either a fixed 'arg' or the owner's argument, not both");
            return new ActionListPlan.Entry(node, ordinal, op, Compile(op.ArgumentType, a, JsonText.Key(jp, "arg"), site), false);
        }
        // With no fixed arg, the list's own argument is used whenever it fits. On an
        // ActionList<float>, an operation whose argument type accepts a float needs neither arg
        // nor dynamic. If it does not fit, "dynamic": true gets an error explaining the mismatch,
        // and otherwise the entry is told to supply arg.
        if (dynamic != false && dynamicType is not null && ActionList.ArgumentFits(op.ArgumentType, dynamicType))
            return new ActionListPlan.Entry(node, ordinal, op, null, true);
        if (dynamic == true)
        {
            throw Fail(JsonText.Key(jp, "dynamic"), dynamicType is null
                ? "this action list passes no argument"
                : $"the list passes a {Name(dynamicType)}, which operation '{opName}' cannot take as {Name(op.ArgumentType)}");
        }
        throw Fail(jp, $"operation '{opName}' takes a {Name(op.ArgumentType)} argument: give it in 'arg'");
    }

    /// <summary>
    /// Climbs the base types because a list is often a named subclass: a class derived from
    /// ActionList&lt;float&gt; yields float, while a list with no ActionList&lt;&gt; among its
    /// bases yields null.
    /// </summary>
    private static Type? DynamicArgumentType(Type listType)
    {
        for (var t = listType; t is not null; t = t.BaseType)
        {
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(ActionList<>))
                return t.GetGenericArguments()[0];
        }
        return null;
    }

    // ---- helpers ------------------------------------------------------------------------------

    private static Type? ListElementType(Type t)
    {
        // Matches the generic definition exactly, so a class that merely derives from List<T> is
        // not treated as a list. Dictionary is not matched either and is later refused as a System
        // type.
        if (!t.IsGenericType)
            return null;
        var def = t.GetGenericTypeDefinition();
        if (def == typeof(List<>) || def == typeof(IList<>) || def == typeof(ICollection<>) || def == typeof(IEnumerable<>)
            || def == typeof(IReadOnlyList<>) || def == typeof(IReadOnlyCollection<>))
            return t.GetGenericArguments()[0];
        return null;
    }

    /// <summary>
    /// Find returns null both for an unknown name and for one that matches several members;
    /// ambiguity is set only in the second case and selects the message.
    /// </summary>
    private MemberAccessor FindMember(Type type, string name, string jp) =>
        MemberAccessor.Find(type, name, out var ambiguity)
        ?? throw Fail(jp, ambiguity is null
            ? $"unknown field '{name}' on {Name(type)}"
            : $"field name '{name}' could be any of {ambiguity} on {Name(type)}");

    /// <summary>
    /// Writes a type the way C# source does, for error messages only: int? instead of Nullable, and
    /// List&lt;int&gt;[] built up by recursing through the array and its type arguments.
    /// </summary>
    internal static string Name(Type t)
    {
        if (Nullable.GetUnderlyingType(t) is { } u)
            return Name(u) + "?";
        if (t.IsArray)
            return Name(t.GetElementType()!) + "[]";
        if (!t.IsGenericType)
        {
            return t switch
            {
                _ when t == typeof(int) => "int",
                _ when t == typeof(float) => "float",
                _ when t == typeof(double) => "double",
                _ when t == typeof(bool) => "bool",
                _ when t == typeof(string) => "string",
                _ when t == typeof(long) => "long",
                _ when t == typeof(object) => "object",
                _ => t.Name,
            };
        }
        // Reflection appends a backquote and the number of type parameters to a generic name, so
        // the name is cut there before the arguments are added.
        var name = t.Name[..t.Name.IndexOf('`')];
        return $"{name}<{string.Join(", ", t.GetGenericArguments().Select(Name))}>";
    }

    /// <summary>
    /// Covers values of the wrong JSON kind. Anything not listed is a struct or class, which is
    /// written as a JSON object, hence the last case.
    /// </summary>
    private ContentLoadException Wrong(string jp, Type t, JsonElement v)
    {
        var expected = t switch
        {
            _ when t == typeof(bool) => "true or false",
            _ when t == typeof(string) => "a string",
            _ when IsInteger(t) || t == typeof(float) || t == typeof(double) || t == typeof(decimal) => "a number",
            _ when t.IsEnum => $"a {t.Name} name or number",
            _ => "an object",
        };
        return Fail(jp, $"expected {expected} for {Name(t)}, got {JsonText.KindName(v.ValueKind)}");
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write throw Fail(...) inside ??
    /// and switch expressions and the compiler still sees that the path ends there.
    /// </summary>
    private ContentLoadException Fail(string jp, string reason) => new(_file, jp, reason);
}
