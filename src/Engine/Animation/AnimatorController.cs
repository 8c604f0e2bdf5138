namespace Engine.Animation;

/// <summary>
/// The data an <see cref="Animator"/> plays: states, transitions between them and the state to
/// begin in. Plain data: a template or a data asset fills its public fields, and several animators
/// may share one controller (it is never changed while playing).
/// </summary>
public sealed class AnimatorController
{
    /// <summary>The state entered first; "" for the first state of <see cref="States"/>.</summary>
    public string DefaultState = "";

    public List<AnimatorState> States = new();

    /// <summary>Checked in order; the first that can fire does.</summary>
    public List<AnimatorTransition> Transitions = new();

    public int IndexOf(string stateName)
    {
        for (var i = 0; i < States.Count; i++)
        {
            if (string.Equals(States[i].Name, stateName, StringComparison.Ordinal))
                return i;
        }
        return -1;
    }

    public AnimatorState? FindState(string stateName)
    {
        var i = IndexOf(stateName);
        return i < 0 ? null : States[i];
    }
}
