using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;

namespace Engine.Content;

/// <summary>
/// Content by resource path: a path relative to the content root, with '/' separators and
/// without extension ("Props/Crate", "Languages/Strings_Polish", "Sprites/Props:crate" for one
/// frame of an atlas). <see cref="Load{T}"/> picks the file by the type asked for:
/// <list type="table">
/// <item><term><see cref="Template"/></term><description>a builder registered under the path, else "path.template.json" (<see cref="TemplateExtension"/>)</description></item>
/// <item><term><see cref="TextAsset"/></term><description>.ini, .json, .txt, .csv</description></item>
/// <item><term><see cref="IniFile"/></term><description>.ini</description></item>
/// <item><term><see cref="SpriteAtlas"/>, <see cref="Sprite"/>, <see cref="TextureRef"/></term><description>.png with an optional "path.atlas.json" sidecar; a sprite path may name a frame after ':'</description></item>
/// <item><term><see cref="AudioClipRef"/></term><description>.ogg, .wav (not decoded)</description></item>
/// <item><term><see cref="FontRef"/></term><description>.ttf, .otf</description></item>
/// <item><term>any other class</term><description>"path.json" read as a data record (field names as keys)</description></item>
/// </list>
/// Loaded assets are cached: loading a path twice gives the same object. A missing resource gives
/// null and one warning naming the path; a broken one gives null and one error naming the file,
/// the place in it and the reason. Meant for the main thread.
/// </summary>
public sealed class ResourceService
{
    private readonly EngineContext _context;
    private readonly List<Loader> _custom = new();
    private readonly List<Loader> _builtIn = new();
    private readonly Dictionary<(string Path, Type Type), object> _cache = new();
    private readonly Dictionary<(int Loader, string File), object> _files = new();
    private readonly Dictionary<string, Template> _templates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<EngineContext, GameObject>> _builders = new(StringComparer.Ordinal);
    private readonly List<string> _templateStack = new();
    private readonly List<string> _instantiating = new();
    private List<string>? _runaway;
    private readonly HashSet<(string, Type)> _dataInProgress = new();
    private string? _contentRoot;
    private string _templateExtension = ".template.json";
    private int _nextLoaderId;

    internal ResourceService(EngineContext context, string? contentRoot)
    {
        _context = context;
        _contentRoot = contentRoot is null ? ContentRootLocator.FindDefault() : Path.GetFullPath(contentRoot);
        ComponentTypes = new ComponentTypeRegistry();
        ComponentTypes.AddAssembly(typeof(Component).Assembly);

        AddBuiltIn<TextAsset>(f => new TextAsset(f.Name, f.ReadBytes(), f.FilePath), ".ini", ".json", ".txt", ".csv");
        AddBuiltIn<IniFile>(f => IniFile.Parse(f.ReadText()), ".ini");
        AddBuiltIn<SpriteAtlas>(SpriteAtlasReader.Read, ".png");
        AddBuiltIn<AudioClipRef>(f => new AudioClipRef(f.Name, f.Extension[1..], f.ReadBytes, f.FilePath), ".ogg", ".wav");
        AddBuiltIn<FontRef>(f => new FontRef(f.Name, f.ReadBytes, f.FilePath), ".ttf", ".otf");

        context.Scenes.FallbackBuilder = SceneTemplateBuilder;
    }

    /// <summary>
    /// The folder resource paths start from. By default a "content" folder next to the executable,
    /// else the first one found walking up from the working directory to the repository root.
    /// Setting it forgets every cached asset (code-registered templates stay).
    /// </summary>
    public string? ContentRoot
    {
        get => _contentRoot;
        set
        {
            _contentRoot = value is null ? null : Path.GetFullPath(value);
            ClearCache();
        }
    }

    /// <summary>The file ending of template documents. Changing it forgets the templates loaded so far.</summary>
    public string TemplateExtension
    {
        get => _templateExtension;
        set
        {
            ArgumentException.ThrowIfNullOrEmpty(value);
            _templateExtension = value.StartsWith('.') ? value : "." + value;
            ClearCache();
        }
    }

    /// <summary>
    /// How many template instantiations may be nested, each made from a created hook of the one
    /// before (a level controller spawning its level, a level building its parts). The game needs
    /// a handful; deeper nesting is a template that leads back to itself, and would overflow the stack.
    /// </summary>
    public const int MaxInstantiationDepth = 32;

    /// <summary>Component types templates may name; the host adds the game's assembly.</summary>
    public ComponentTypeRegistry ComponentTypes { get; }

    /// <summary>Maps a layer name in a template ("layer": "Bullet") to its number; set from the physics layer table.</summary>
    public Func<string, int?>? LayerResolver { get; set; }

    internal EngineContext Context => _context;

    // ---- loading ----------------------------------------------------------------------------

    /// <summary>The asset at <paramref name="path"/> as a <typeparamref name="T"/>, or null (logged) when it is missing or broken.</summary>
    public T? Load<T>(string path) where T : class => (T?)Load(path, typeof(T));

    public object? Load(string path, Type type)
    {
        var asset = TryLoad(path, type, out var failure);
        if (failure is not null)
            _context.Log.Error(failure.Message);
        else if (asset is null)
            _context.Log.Warning($"Resource not found: '{path}' ({ValueCompiler.Name(type)}) under {ContentRoot ?? "<no content root>"}");
        return asset;
    }

    /// <summary>Like <see cref="Load{T}"/> but throws: for tools and tests that want the reason.</summary>
    /// <exception cref="ContentLoadException">The asset is missing or broken.</exception>
    public T Require<T>(string path) where T : class =>
        (T?)TryLoad(path, typeof(T), out var failure)
        ?? throw failure ?? new ContentLoadException(path, "$", $"no {ValueCompiler.Name(typeof(T))} at this resource path under {ContentRoot ?? "<no content root>"}");

    /// <summary>Whether a <typeparamref name="T"/> can be loaded from <paramref name="path"/>, without logging.</summary>
    public bool Exists<T>(string path) where T : class
    {
        var norm = NormalizePath(path);
        if (norm is null)
            return false;
        if (typeof(T) == typeof(Template))
            return TemplateExists(norm);
        return TryLoad(norm, typeof(T), out _) is not null;
    }

    /// <summary>
    /// Every <typeparamref name="T"/> under <paramref name="folder"/> and its subfolders, by resource
    /// path in ordinal order (for sprites: every frame of every atlas). Broken files are logged and left out.
    /// </summary>
    public List<T> LoadAll<T>(string folder) where T : class
    {
        var result = new List<T>();
        if (_contentRoot is null)
            return result;
        var norm = NormalizePath(folder) ?? "";
        var dir = norm.Length == 0 ? _contentRoot : Path.Combine(_contentRoot, norm);
        if (!Directory.Exists(dir))
            return result;
        var paths = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(_contentRoot, file).Replace('\\', '/');
            if (rel.EndsWith(SpriteAtlasReader.SidecarExtension, StringComparison.Ordinal))
                continue;
            var ext = KnownExtension(rel);
            if (ext is not null)
                paths.Add(rel[..^ext.Length]);
        }
        foreach (var p in paths)
        {
            if (typeof(T) == typeof(Sprite))
            {
                if (TryLoad(p, typeof(SpriteAtlas), out var f) is SpriteAtlas atlas)
                    result.AddRange(atlas.Sprites.Cast<T>());
                else if (f is not null)
                    _context.Log.Error(f.Message);
                continue;
            }
            var asset = TryLoad(p, typeof(T), out var failure);
            if (failure is not null)
                _context.Log.Error(failure.Message);
            else if (asset is T t)
                result.Add(t);
        }
        return result;
    }

    /// <summary>
    /// Adds a loader for files ending in <paramref name="extension"/> (with its dot) that makes
    /// <typeparamref name="T"/>. Registered loaders are tried before the built-in ones.
    /// </summary>
    public void RegisterLoader<T>(string extension, Func<ResourceFile, T> load) where T : class
    {
        ArgumentException.ThrowIfNullOrEmpty(extension);
        ArgumentNullException.ThrowIfNull(load);
        if (!extension.StartsWith('.'))
            extension = "." + extension;
        _custom.Add(new Loader(extension, typeof(T), load, _nextLoaderId++));
        _cache.Clear();
    }

    /// <summary>Forgets every loaded asset (objects already handed out stay valid).</summary>
    public void ClearCache()
    {
        _cache.Clear();
        _files.Clear();
        _templates.Clear();
    }

    // ---- templates --------------------------------------------------------------------------

    /// <summary>
    /// Registers code that builds the template at <paramref name="path"/>: it returns a root made
    /// with <see cref="GameObject.CreateForConstruction"/> (children attached, components added);
    /// instantiation finishes it like a document's tree. It wins over a document at the same path.
    /// </summary>
    public void RegisterTemplate(string path, Func<EngineContext, GameObject> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        var norm = NormalizePath(path) ?? throw new ArgumentException($"'{path}' is not a resource path.", nameof(path));
        _builders[norm] = build;
        _templates.Remove(norm);
        ForgetCached(norm);
    }

    /// <summary>
    /// Compiles a template document given as <paramref name="text"/> (one made at run time, or read
    /// from outside the content) with exactly the checks a content file gets, and makes it the
    /// template at <paramref name="path"/>, replacing what was there. A bad document throws the
    /// loader's <see cref="ContentLoadException"/> under <paramref name="displayName"/> and leaves the
    /// path as it was.
    /// </summary>
    public Template CompileTemplate(string path, string text, string displayName)
    {
        var norm = NormalizePath(path) ?? throw new ArgumentException($"'{path}' is not a resource path.", nameof(path));
        var compiled = TemplateCompiler.Compile(this, displayName, text);
        var template = new Template(this, norm, null);
        template.SetCompiled(compiled);
        _builders.Remove(norm);
        _templates[norm] = template;
        ForgetCached(norm);
        return template;
    }

    // what was loaded from a path, of every type, before the path's template was replaced
    private void ForgetCached(string norm)
    {
        foreach (var key in _cache.Keys.Where(k => k.Path == norm).ToList())
            _cache.Remove(key);
    }

    /// <summary>Compiles <paramref name="text"/> as a template document without keeping it: null when it loads, else the loader's message.</summary>
    public string? CheckTemplate(string text, string displayName)
    {
        try
        {
            TemplateCompiler.Compile(this, displayName, text);
            return null;
        }
        catch (ContentLoadException e)
        {
            return e.Message;
        }
        catch (TemplateLoopException e)
        {
            return e.Message;
        }
    }

    /// <summary>Instantiates the template at <paramref name="path"/> with its own placement (see <see cref="Template.Instantiate(Transform?)"/>); null, logged, when it cannot.</summary>
    public GameObject? Instantiate(string path, Transform? parent = null) =>
        InstantiateGuarded(path, t => t.Instantiate(parent));

    /// <summary>Instantiates the template at <paramref name="path"/> at a world position and rotation; null, logged, when it cannot.</summary>
    public GameObject? Instantiate(string path, Vector2 position, float rotation, Transform? parent = null) =>
        InstantiateGuarded(path, t => t.Instantiate(position, rotation, parent));

    private GameObject? InstantiateGuarded(string path, Func<Template, GameObject> instantiate)
    {
        var template = Load<Template>(path);
        if (template is null)
            return null;
        try
        {
            return instantiate(template);
        }
        catch (TemplateLoopException ex)
        {
            // inside the loop the first instantiation reports it, once, when it unwinds
            if (_instantiating.Count == 0)
                _context.Log.Error($"Instantiating template '{path}' failed: {ex.Message}");
            return null;
        }
        catch (Exception ex)
        {
            _context.Log.Exception(ex, $"Instantiating template '{path}' failed");
            return null;
        }
    }

    /// <summary>True while a template instantiation is under way (its created hooks are running).</summary>
    internal bool IsInstantiating => _instantiating.Count > 0;

    /// <summary>
    /// Builds and finishes one instance of <paramref name="template"/>, counting how deeply
    /// instantiations are nested. Past <see cref="MaxInstantiationDepth"/> it refuses; then each
    /// enclosing instantiation, as it returns, destroys what it built and throws too, so the loop
    /// leaves nothing standing and the outermost caller hears of it.
    /// </summary>
    internal GameObject InstantiateCounted(Template template, Func<GameObject, GameObject> finish)
    {
        if (_instantiating.Count >= MaxInstantiationDepth)
        {
            _runaway ??= [.. _instantiating, template.Path];
            throw new TemplateLoopException(_runaway);
        }

        var root = template.Build();
        _instantiating.Add(template.Path);
        GameObject instance;
        List<string>? runaway;
        try
        {
            instance = finish(root);
        }
        finally
        {
            _instantiating.RemoveAt(_instantiating.Count - 1);
            runaway = _runaway;
            if (_instantiating.Count == 0)
                _runaway = null;
        }
        if (runaway is not null)
        {
            _context.DestroyNow(instance);
            throw new TemplateLoopException(runaway);
        }
        return instance;
    }

    private bool TemplateExists(string norm) =>
        _builders.ContainsKey(norm) || (_contentRoot is not null && File.Exists(Path.Combine(_contentRoot, norm + TemplateExtension)));

    /// <summary>Scenes not registered in code are looked for as templates "Scenes/" + name.</summary>
    private Action<Scene>? SceneTemplateBuilder(string name)
    {
        var path = "Scenes/" + name;
        if (!TemplateExists(path))
            return null;
        return _ => Load<Template>(path)?.InstantiateAsScene();
    }

    /// <summary>The compiled form of a template nested in another document; throws, naming the outer place, when it cannot be had.</summary>
    internal CompiledTemplate GetTemplateForNesting(string path, string file, string jsonPath)
    {
        var norm = NormalizePath(path) ?? throw new ContentLoadException(file, jsonPath, $"'{path}' is not a resource path");
        var onStack = _templateStack.IndexOf(norm);
        if (onStack >= 0)
            throw new ContentLoadException(file, jsonPath, $"nested templates form a cycle: {string.Join(" → ", _templateStack.Skip(onStack).Append(norm))}");
        if (_builders.ContainsKey(norm))
            throw new ContentLoadException(file, jsonPath, $"template '{path}' is built by code and cannot be nested in a document");
        var template = (Template?)TryLoad(norm, typeof(Template), out var failure);
        if (failure is not null)
            throw new ContentLoadException(file, jsonPath, $"nested template '{path}' is broken: {failure.Message}", failure);
        if (template?.Compiled is not { } compiled)
            throw new ContentLoadException(file, jsonPath, $"nested template '{path}' not found (no {norm}{TemplateExtension})");
        return compiled;
    }

    // ---- the loading core -------------------------------------------------------------------

    /// <summary>The asset, or null; <paramref name="failure"/> is set when the file exists but is broken.</summary>
    internal object? TryLoad(string path, Type type, out ContentLoadException? failure)
    {
        failure = null;
        var norm = NormalizePath(path);
        if (norm is null)
            return null;
        if (_cache.TryGetValue((norm, type), out var cached))
            return cached;
        object? asset;
        try
        {
            asset = LoadUncached(norm, type);
        }
        catch (ContentLoadException ex)
        {
            failure = ex;
            return null;
        }
        if (asset is not null && !(asset is Template { Compiled: null, IsBuiltByCode: false }))
            _cache[(norm, type)] = asset;
        return asset;
    }

    internal bool IsAssetType(Type t)
    {
        if (t == typeof(object))
            return false;
        if (t == typeof(Sprite) || t == typeof(TextureRef) || t == typeof(Template))
            return true;
        foreach (var l in _custom)
        {
            if (t.IsAssignableFrom(l.AssetType))
                return true;
        }
        foreach (var l in _builtIn)
        {
            if (t.IsAssignableFrom(l.AssetType))
                return true;
        }
        return false;
    }

    private object? LoadUncached(string path, Type type)
    {
        if (type == typeof(Sprite))
            return LoadSprite(path);
        if (type == typeof(TextureRef))
            return ((SpriteAtlas?)LoadUncached(path, typeof(SpriteAtlas)))?.Texture;
        if (type.IsAssignableFrom(typeof(Template)) && LoadTemplate(path) is { } template)
            return template;
        if (_contentRoot is null)
            return null;

        foreach (var loaders in (List<Loader>[])[_custom, _builtIn])
        {
            foreach (var loader in loaders)
            {
                if (!type.IsAssignableFrom(loader.AssetType))
                    continue;
                var file = Path.Combine(_contentRoot, path + loader.Extension);
                if (File.Exists(file))
                    return LoadFile(loader, path, file);
            }
        }

        if (IsDataType(type))
        {
            var file = Path.Combine(_contentRoot, path + ".json");
            if (File.Exists(file))
                return LoadData(path, type, file);
        }
        return null;
    }

    private object LoadFile(Loader loader, string path, string file)
    {
        if (_files.TryGetValue((loader.Id, file), out var existing))
            return existing;
        var rf = new ResourceFile(this, path, file, loader.Extension);
        object? asset;
        try
        {
            asset = loader.Load(rf);
        }
        catch (ContentLoadException)
        {
            throw;
        }
        catch (Exception ex)
        {
            throw new ContentLoadException(rf.DisplayName, "$", ex.Message, ex);
        }
        if (asset is null)
            throw new ContentLoadException(rf.DisplayName, "$", "the loader made nothing of it");
        _files[(loader.Id, file)] = asset;
        return asset;
    }

    private Sprite? LoadSprite(string path)
    {
        var colon = path.LastIndexOf(':');
        var atlasPath = colon >= 0 ? path[..colon] : path;
        if (TryLoad(atlasPath, typeof(SpriteAtlas), out var failure) is not SpriteAtlas atlas)
            return failure is null ? null : throw failure;
        if (colon >= 0)
            return atlas.GetSprite(path[(colon + 1)..]);
        // a plain path means the sprite named like the file, else the atlas's first one
        return atlas.GetSprite(atlasPath[(atlasPath.LastIndexOf('/') + 1)..]) ?? (atlas.Count > 0 ? atlas.Sprites[0] : null);
    }

    private Template? LoadTemplate(string path)
    {
        if (_templates.TryGetValue(path, out var known))
            return known;
        if (_builders.TryGetValue(path, out var build))
        {
            var coded = new Template(this, path, build);
            _templates[path] = coded;
            return coded;
        }
        if (_contentRoot is null)
            return null;
        var file = Path.Combine(_contentRoot, path + TemplateExtension);
        if (!File.Exists(file))
            return null;

        // the handle is known before the document is compiled, so a template may refer to itself
        // as an asset (a cannon ball that spawns cannon balls) without looping
        var template = new Template(this, path, null);
        _templates[path] = template;
        _templateStack.Add(path);
        var display = path + TemplateExtension;
        try
        {
            template.SetCompiled(TemplateCompiler.Compile(this, display, TextAsset.Decode(File.ReadAllBytes(file))));
            return template;
        }
        catch (Exception ex)
        {
            _templates.Remove(path);
            var failure = ex as ContentLoadException ?? new ContentLoadException(display, "$", ex.Message, ex);
            template.SetFailed(failure.Message);
            throw failure;
        }
        finally
        {
            _templateStack.RemoveAt(_templateStack.Count - 1);
        }
    }

    private object LoadData(string path, Type type, string file)
    {
        var display = path + ".json";
        if (!_dataInProgress.Add((path, type)))
            throw new ContentLoadException(display, "$", $"data assets refer to each other in a cycle through '{path}'");
        try
        {
            using var doc = JsonText.Parse(TextAsset.Decode(File.ReadAllBytes(file)), display);
            var plan = new ValueCompiler(this, display, tree: null).Compile(type, doc.RootElement, "$", default);
            return plan.Create(null, 0) ?? throw new ContentLoadException(display, "$", "the document is null");
        }
        finally
        {
            _dataInProgress.Remove((path, type));
        }
    }

    private bool IsDataType(Type t) =>
        t.IsClass && !t.IsAbstract && t != typeof(string) && t != typeof(object) && !IsAssetType(t)
        && !typeof(EngineObject).IsAssignableFrom(t) && !typeof(Transform).IsAssignableFrom(t)
        && !typeof(ActionList).IsAssignableFrom(t) && !typeof(Delegate).IsAssignableFrom(t);

    private string? KnownExtension(string relativeFile)
    {
        if (relativeFile.EndsWith(TemplateExtension, StringComparison.Ordinal))
            return TemplateExtension;
        string? best = null;
        foreach (var l in _custom.Concat(_builtIn))
        {
            if (relativeFile.EndsWith(l.Extension, StringComparison.Ordinal) && (best is null || l.Extension.Length > best.Length))
                best = l.Extension;
        }
        return best;
    }

    /// <summary>'/' separators, no leading slash, no '..': or null for something that is not a resource path.</summary>
    internal static string? NormalizePath(string? path)
    {
        if (string.IsNullOrWhiteSpace(path))
            return null;
        var p = path.Trim().Replace('\\', '/').TrimStart('/');
        if (p.Length == 0 || p.Split('/').Any(s => s is ".." or "." or ""))
            return null;
        return p;
    }

    private void AddBuiltIn<T>(Func<ResourceFile, T> load, params string[] extensions) where T : class
    {
        foreach (var ext in extensions)
            _builtIn.Add(new Loader(ext, typeof(T), load, _nextLoaderId++));
    }

    private sealed record Loader(string Extension, Type AssetType, Func<ResourceFile, object?> Load, int Id);
}
