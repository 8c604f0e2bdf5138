using System.Numerics;
using Game.Persistence;

namespace Game.UI;

/// <summary>Where a skin button puts its picture for one part type: offset, uniform scale and turn in degrees.</summary>
public sealed class SkinButtonSettings
{
    public SkinPartType type;
    public Vector2 offset;
    public float scale = 1f;
    public float rotation;
}

/// <summary>The picture placement of a skin button per part type (at most one entry per type).</summary>
public sealed class SkinButtonPreviewSettings
{
    public List<SkinButtonSettings> settings = [];
    private Dictionary<SkinPartType, SkinButtonSettings>? _settingsDictionary;

    public Dictionary<SkinPartType, SkinButtonSettings> settingsDictionary
    {
        get
        {
            if (_settingsDictionary is null)
            {
                _settingsDictionary = [];
                foreach (var entry in settings)
                    _settingsDictionary.TryAdd(entry.type, entry);
            }
            return _settingsDictionary;
        }
    }

    public SkinButtonSettings? GetSettingsForType(SkinPartType type) => settingsDictionary.GetValueOrDefault(type);
}
