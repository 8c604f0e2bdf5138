using Engine;

namespace Game.Core;

/// <summary>
/// Routes the back button (Escape) to the most recently registered panel. Panels register when they
/// open and usually unregister when they close; the list outlives scene loads, so a panel destroyed
/// while still listed is dropped the next time a press walks past it. One press reaches at most one
/// live panel; with nothing live listed a press does nothing.
/// </summary>
public sealed class BackManager : Singleton<BackManager>
{
    /// <summary>Registered panels, oldest first; the last live one gets the next press.</summary>
    public readonly List<IBackAction> backObjects = [];

    /// <summary>Appends <paramref name="backObject"/> as the new top; false (and no change) when it is already listed.</summary>
    public bool RegisterObject(IBackAction backObject)
    {
        if (backObjects.Contains(backObject))
            return false;
        backObjects.Add(backObject);
        return true;
    }

    /// <summary>Removes <paramref name="backObject"/>; false when it was not listed.</summary>
    public bool UnregisterObject(IBackAction backObject) => backObjects.Remove(backObject);

    /// <summary>What a back press does; a control may call it to act as the back button.</summary>
    public void InvokeBackAction()
    {
        for (var i = backObjects.Count - 1; i >= 0; i--)
        {
            var entry = backObjects[i];
            if (IsGone(entry))
            {
                backObjects.RemoveAt(i);
                continue;
            }
            entry.OnBackAction();
            return;
        }
    }

    // The desktop build reports its back button as Escape on every platform it runs on, so unlike a
    // phone-only build there is no platform to ignore the key on.
    protected override void OnUpdate()
    {
        if (Engine.Input.BackPressed)
            InvokeBackAction();
    }

    private static bool IsGone(IBackAction? entry) =>
        entry is null || (entry is EngineObject engineObject && !EngineObject.IsAlive(engineObject));
}
