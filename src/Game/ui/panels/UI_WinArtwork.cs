using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Game.UI;

/// <summary>A picture of the win panel that changes with the stars earned (three or more: the three-star one).</summary>
public sealed class UI_WinArtwork : Component
{
    public Sprite? noStarsSprite;
    public Sprite? oneStarSprite;
    public Sprite? twoStarsSprite;
    public Sprite? threeStarsSprite;
    public Image? artworkImage;

    public void UpdateArtworkForStars(int stars)
    {
        if (artworkImage is null)
            return;
        artworkImage.Sprite = stars switch
        {
            0 => noStarsSprite,
            1 => oneStarSprite,
            2 => twoStarsSprite,
            _ => threeStarsSprite,
        };
    }
}
