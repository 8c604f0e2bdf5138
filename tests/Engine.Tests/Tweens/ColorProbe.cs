using Engine.Animation;
using Engine.Tweens;

namespace Engine.Tests.Tweens;

/// <summary>Stands in for a sprite renderer or UI image: a colour and a sprite name that tweens and animations drive.</summary>
public sealed class ColorProbe : Component, ITweenColorTarget, IAnimatedSprite
{
    public Color TweenColor { get; set; } = Color.White;

    public string SpriteName = "";

    public readonly List<string> SpriteChanges = new();

    public void SetSpriteName(string spriteName)
    {
        SpriteName = spriteName;
        SpriteChanges.Add(spriteName);
    }
}
