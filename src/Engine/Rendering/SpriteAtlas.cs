namespace Engine.Rendering;

/// <summary>
/// Named sprites cut from one texture, in the order their sidecar lists them. A picture without
/// a sidecar is an atlas of one sprite named like the file.
/// </summary>
public sealed class SpriteAtlas
{
    private readonly Sprite[] _sprites;
    private readonly Dictionary<string, Sprite> _byName;

    public SpriteAtlas(string name, TextureRef texture, IEnumerable<Sprite> sprites)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(texture);
        Name = name;
        Texture = texture;
        _sprites = sprites.ToArray();
        _byName = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        foreach (var s in _sprites)
        {
            if (!ReferenceEquals(s.Texture, texture))
                throw new ArgumentException($"sprite '{s.Name}' is not cut from the texture of atlas '{name}'.");
            if (!_byName.TryAdd(s.Name, s))
                throw new ArgumentException($"atlas '{name}' names two sprites '{s.Name}'.");
            s.Atlas = this;
        }
    }

    public string Name { get; }

    public TextureRef Texture { get; }

    public IReadOnlyList<Sprite> Sprites => _sprites;

    public int Count => _sprites.Length;

    /// <summary>The sprite named <paramref name="name"/>, or null.</summary>
    public Sprite? GetSprite(string name) => _byName.GetValueOrDefault(name);

    public bool TryGetSprite(string name, out Sprite sprite)
    {
        sprite = GetSprite(name)!;
        return sprite is not null;
    }

    public override string ToString() => $"{Name} (SpriteAtlas, {_sprites.Length} sprites)";
}
