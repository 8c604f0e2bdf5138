using System.Numerics;

namespace Engine.Content;

/// <summary>
/// A tree of scene objects with component values, loaded by resource path (a template document)
/// or built by code registered under a path. Instantiating builds the whole tree first, then puts
/// it into the world: every component's created hook has run when <c>Instantiate</c> returns, so
/// the caller can initialise the new objects before their first frame. A document was checked in
/// full when it was loaded, so instantiating it cannot half-build anything.
/// </summary>
public sealed class Template
{
    private readonly ResourceService _resources;
    private readonly Func<EngineContext, GameObject>? _builder;
    private CompiledTemplate? _compiled;
    private string? _failure;

    internal Template(ResourceService resources, string path, Func<EngineContext, GameObject>? builder)
    {
        _resources = resources;
        Path = path;
        _builder = builder;
    }

    /// <summary>The resource path it was loaded by ("Props/Crate").</summary>
    public string Path { get; }

    /// <summary>True for a template whose tree is made by code rather than by a document.</summary>
    public bool IsBuiltByCode => _builder is not null;

    /// <summary>The name of the root object of a document template (null for code-built ones).</summary>
    public string? RootName => _compiled?.Nodes[0].Name;

    /// <summary>Number of scene objects an instance has (0 for code-built templates, which are not known in advance).</summary>
    public int ObjectCount => _compiled?.Nodes.Length ?? 0;

    internal CompiledTemplate? Compiled => _compiled;

    /// <summary>
    /// A new instance under <paramref name="parent"/> with the template's own local placement, or,
    /// without a parent, as a root of the active scene placed where the template says.
    /// </summary>
    /// <exception cref="TemplateLoopException">Instantiations nested deeper than <see cref="ResourceService.MaxInstantiationDepth"/>.</exception>
    public GameObject Instantiate(Transform? parent = null) =>
        _resources.InstantiateCounted(this, root => _resources.Context.FinishConstruction(root, parent));

    /// <summary>A new instance at a world position and rotation (degrees), under <paramref name="parent"/> if given.</summary>
    /// <exception cref="TemplateLoopException">Instantiations nested deeper than <see cref="ResourceService.MaxInstantiationDepth"/>.</exception>
    public GameObject Instantiate(Vector2 position, float rotation, Transform? parent = null) =>
        _resources.InstantiateCounted(this, root => _resources.Context.FinishConstruction(root, parent, position, rotation));

    /// <summary>
    /// Builds the tree without putting it into the world: the objects wait, callbacks held back,
    /// until <see cref="EngineContext.FinishConstruction"/> is called on the returned root.
    /// </summary>
    public GameObject Build()
    {
        var context = _resources.Context;
        if (_builder is not null)
        {
            var root = _builder(context) ?? throw new InvalidOperationException($"the builder of template '{Path}' returned nothing");
            if (!root._constructing || root.Transform.Parent is not null || !ReferenceEquals(root.Context, context))
                throw new InvalidOperationException($"the builder of template '{Path}' must return a root made with GameObject.CreateForConstruction for this engine");
            return root;
        }
        if (_compiled is null)
            throw new InvalidOperationException(_failure is null ? $"template '{Path}' is still loading" : $"template '{Path}' failed to load: {_failure}");
        return _compiled.Build(context);
    }

    /// <summary>
    /// Fills the active scene: a document whose root has no components is a scene container, so
    /// each of its children becomes a root of the scene (objects that keep themselves across scene
    /// loads must be roots); any other template is instantiated as one root.
    /// </summary>
    internal void InstantiateAsScene()
    {
        var context = _resources.Context;
        var root = Build();
        if (_compiled is null || _compiled.Nodes[0].Components.Length > 0)
        {
            context.FinishConstruction(root);
            return;
        }
        var children = root.Transform.Children.ToArray();
        foreach (var child in children)
            child.SetParent(null, worldPositionStays: true);
        foreach (var child in children)
            context.FinishConstruction(child.GameObject);
    }

    internal void SetCompiled(CompiledTemplate compiled) => _compiled = compiled;

    internal void SetFailed(string reason) => _failure = reason;

    public override string ToString() => $"{Path} (Template)";
}
