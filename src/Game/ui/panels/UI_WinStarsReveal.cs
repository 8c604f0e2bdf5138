using Engine;
using Engine.Sequences;

namespace Game.UI;

/// <summary>
/// Template helper of the win panel: <see cref="ShowEarnedStars"/> (wired to the panel's
/// OnPanelVisible) reveals the first of <see cref="stars"/>, as many as the panel's earned stars,
/// one after another <see cref="betweenStarsTime"/> real seconds apart, and shows the artwork for
/// that number when there is one. One panel document thus serves every star count.
/// </summary>
public sealed class UI_WinStarsReveal : Component
{
    public UI_WinPanel? panel;
    public List<UI_WinStar> stars = [];
    public UI_WinArtwork? artwork;
    public float betweenStarsTime = 0.3f;

    public void ShowEarnedStars()
    {
        var earned = Math.Clamp(panel?.stars ?? 0, 0, stars.Count);
        artwork?.UpdateArtworkForStars(earned);
        StartSequence(Reveal(earned));
    }

    private IEnumerator<Wait> Reveal(int count)
    {
        for (var i = 0; i < count; i++)
        {
            if (i > 0)
                yield return Wait.ForRealSeconds(betweenStarsTime);
            if (EngineObject.IsAlive(stars[i]))
                stars[i].ShowStar();
        }
    }
}
