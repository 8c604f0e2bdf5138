using Game.Core;
using Engine;

namespace Game.Tests.UI;

/// <summary>A panel stand-in that counts the back presses reaching it.</summary>
internal sealed class BackProbe : Component, IBackAction
{
    public int Calls;
    public bool UnregisterOnBack;

    public void OnBackAction()
    {
        Calls++;
        if (UnregisterOnBack)
            BackManager.instance!.UnregisterObject(this);
    }
}
