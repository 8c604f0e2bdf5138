using System.Numerics;
using Engine.Content;
using Engine.Rendering;

namespace Engine.Tests.Content;

public enum ProbeKind
{
    None = 0,
    Small = 1,
    Large = 2,
}

/// <summary>A plain nested record, as components carry for grouped settings.</summary>
public sealed class ProbeSettings
{
    public float gravity;
    public List<Vector2>? points;
    public GameObject? anchor;
}

/// <summary>A component with a field of every kind templates can set; notes what its created hook saw.</summary>
public class ContentProbe : Component
{
    public string label = "";
    public float speed;
    public int count;
    public long big;
    public double precise;
    public bool flag;
    public ProbeKind kind;
    public ProbeKind otherKind;
    public Vector2 offset;
    public Vector2 offsetXY;
    public Vector3 push;
    public Color tint;
    public Color shade;
    public int? maybe;
    public List<int>? numbers;
    public string[]? words;
    public ProbeSettings? settings;
    public GameObject? other;
    public Transform? handle;
    public ContentProbe? peer;
    public Component? anyPart;
    public Sprite? sprite;
    public SpriteAtlas? atlas;
    public TextAsset? notes;
    public Template? spawn;
    public AudioClipRef? sound;
    public FontRef? font;
    public object? loose;

    public bool CreatedRan;
    public string? LabelAtCreated;
    public ContentProbe? PeerAtCreated;
    public bool ActiveAtCreated;
    public bool Started;

    /// <summary>Refuses negative values: lets a test make a build fail after the tree exists.</summary>
    public int Guarded
    {
        get => count;
        set => count = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value));
    }

    protected internal override void OnCreated()
    {
        CreatedRan = true;
        LabelAtCreated = label;
        PeerAtCreated = peer;
        ActiveAtCreated = GameObject.ActiveInHierarchy;
    }

    protected internal override void OnStart() => Started = true;
}

/// <summary>An action list whose entries may get the scene object the owner passes.</summary>
public sealed class ObjectTrigger : ActionList<GameObject>
{
}

/// <summary>The owner of action lists, as a switch or an explodable would be.</summary>
public sealed class ContentSwitch : Component
{
    public ActionList? onPressed;
    public ObjectTrigger? onObject;
}

/// <summary>
/// Instantiates a template under itself from its created hook, as a level controller spawns its
/// level: by path through the resource service, or through a template field.
/// </summary>
public sealed class TemplateSpawner : Component
{
    public string path = "";
    public Template? template;
    public GameObject? Spawned;

    protected internal override void OnCreated()
    {
        if (template is not null)
            Spawned = template.Instantiate(Transform);
        else if (path.Length > 0)
            Spawned = Engine.Resources.Instantiate(path, Transform);
    }
}

/// <summary>The target of action lists: every operation writes into a shared journal.</summary>
public class ContentReceiver : Component
{
    public List<string>? journal;

    public void Note(string what) => journal?.Add($"{Name}:{what}");
}

/// <summary>Inherits its operations from <see cref="ContentReceiver"/>.</summary>
public sealed class LoudReceiver : ContentReceiver
{
}

internal static class TestOperations
{
    private static readonly object Gate = new();
    private static bool _done;

    public static void EnsureRegistered()
    {
        lock (Gate)
        {
            if (_done)
                return;
            OperationRegistry.Register<ContentReceiver>("Ping", r => r.Note("Ping"));
            OperationRegistry.Register<ContentReceiver, int>("SetLevel", (r, v) => r.Note($"SetLevel:{v}"));
            OperationRegistry.Register<ContentReceiver, float>("SetSpeed", (r, v) => r.Note($"SetSpeed:{v}"));
            OperationRegistry.Register<ContentReceiver, bool>("SetFlag", (r, v) => r.Note($"SetFlag:{v}"));
            OperationRegistry.Register<ContentReceiver, string>("SetName", (r, v) => r.Note($"SetName:{v}"));
            OperationRegistry.Register<ContentReceiver, GameObject>("Aim", (r, go) => r.Note($"Aim:{go?.Name}"));
            OperationRegistry.Register<ContentReceiver, Sprite>("Look", (r, s) => r.Note($"Look:{s?.Name}"));
            OperationRegistry.Register<ContentReceiver>("Boom", _ => throw new InvalidOperationException("boom on purpose"));
            _done = true;
        }
    }
}
