namespace Engine.Tweens;

/// <summary>
/// Something with a colour that tweens and animations may drive: sprite renderers, UI images and
/// texts. Alpha tweens and alpha tracks read the colour and write it back with a new alpha, so an
/// implementation only needs to expose the colour it draws with.
/// </summary>
public interface ITweenColorTarget
{
    Color TweenColor { get; set; }
}
