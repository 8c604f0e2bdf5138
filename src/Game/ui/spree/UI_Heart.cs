using Engine;
using Engine.UI;

namespace Game.UI;

/// <summary>One heart of the killing-spree HUD; a used heart hides its picture and stays used.</summary>
public sealed class UI_Heart : Component
{
    public Image? heartImage;
    private bool _isUsed;

    public bool IsUsed => _isUsed;

    public void UseHeart()
    {
        if (_isUsed)
            return;
        _isUsed = true;
        if (heartImage is not null)
            heartImage.Enabled = false;
    }
}
