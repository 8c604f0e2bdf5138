using Engine;
using Game.Core;

namespace Game.Play.Hints;

/// <summary>
/// The clock and lifetime a hint's ghost shares, whether it shows bolts (<see cref="HintPlayback"/>)
/// or throws (<see cref="HintThrowPlayback"/>): it counts solution frames, one a game frame from
/// <see cref="Begin"/>'s first, draws each frame through <see cref="Show"/>, and ends once through
/// <see cref="Stop"/> (by itself, or by the back button), which hides its pictures, destroys it and
/// runs the finished callback.
/// </summary>
public abstract class HintGhost : Component, IBackAction
{
    private Action? _finished;
    private int _frame;
    private int _offset;
    private bool _done;

    /// <summary>The solution frame shown this frame.</summary>
    public int SolutionFrame => _frame + _offset;

    public bool Playing => !_done;

    /// <summary>Starts the clock at <paramref name="firstFrame"/> and shows it.</summary>
    protected void Begin(int firstFrame, Action? finished)
    {
        _finished = finished;
        _offset = firstFrame;
        _frame = 0;
        BackManager.instance?.RegisterObject(this);
        Show();
    }

    /// <summary>Draws <see cref="SolutionFrame"/>; may call <see cref="Stop"/>.</summary>
    protected abstract void Show();

    /// <summary>Takes the ghost's pictures off the screen as it ends.</summary>
    protected abstract void Hide();

    public void OnBackAction() => Stop();

    /// <summary>Ends the ghost now; the finished callback runs.</summary>
    public void Stop()
    {
        if (_done)
            return;
        _done = true;
        if (BackManager.HasInstance)
            BackManager.instance?.UnregisterObject(this);
        Hide();
        var finished = _finished;
        _finished = null;
        GameObject.Destroy(GameObject);
        finished?.Invoke();
    }

    protected override void OnDestroyed()
    {
        if (BackManager.HasInstance)
            BackManager.instance?.UnregisterObject(this);
    }

    protected override void OnUpdate()
    {
        if (_done)
            return;
        _frame++;
        Show();
    }
}
