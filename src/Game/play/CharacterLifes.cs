using Engine;
using Game.Core;

namespace Game.Play;

/// <summary>Lets the character lose a life at most once per <see cref="SAFE_TIME"/> of game time.</summary>
public class CharacterLifes : Component
{
    public const float SAFE_TIME = 1.0f;

    public float lastLifeLostTime;

    /// <summary>True (and <c>OnPlayerLostLife</c> raised) when this hit counts.</summary>
    public bool OnLifeLost()
    {
        var now = (float)Time.GameTime;
        if (now - lastLifeLostTime < SAFE_TIME)
            return false;
        GameActions.OnPlayerLostLife.Rise();
        lastLifeLostTime = now;
        return true;
    }
}
