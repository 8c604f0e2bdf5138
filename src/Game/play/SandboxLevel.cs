using Engine;
using Engine.Input;
using Engine.Sequences;
using Game.Audio;
using Game.Core;
using Game.Enemies;
using Game.Persistence;

namespace Game.Play;

/// <summary>
/// Runs a free-play level with no bullet budget and no end panels: it brings the player record and
/// the audio service up, starts the music playlist, and once every enemy is down and no bullet flies,
/// or a hostage has been struck, it plays the level again after a pause. R restarts at once. It is how a level is tried out
/// before it has a level controller around it.
/// </summary>
public sealed class SandboxLevel : Component
{
    public float restartDelay = 3f;

    private bool _restarting;
    private double _startTime;

    protected override void OnCreated() => GameActions.OnHostageDie.Register(OnHostageDie);

    protected override void OnDestroyed() => GameActions.OnHostageDie.Unregister(OnHostageDie);

    // a struck hostage ends the try as it ends a level: the room plays again after the pause
    private void OnHostageDie()
    {
        if (_restarting)
            return;
        _restarting = true;
        StartSequence(RestartLater());
    }

    protected override void OnStart()
    {
        _startTime = Time.GameTime;
        _ = UserPreferences.instance;
        var audio = AudioController.instance;
        audio?.ResetBackgroundLowPassFilter();
        audio?.PlayBackgroundMusicInLoop(0);
    }

    protected override void OnUpdate()
    {
        if (_restarting)
            return;
        if (Engine.Input.GetKeyDown(Key.R))
        {
            Restart();
            return;
        }
        if (GameController.EnemiesStanding() == 0 && GameController.GetGameModeBulletsExisting() == 0 && Time.GameTime - _startTime > 1.0)
        {
            _restarting = true;
            StartSequence(RestartLater());
        }
    }

    private IEnumerator<Wait> RestartLater()
    {
        yield return Wait.ForSeconds(restartDelay);
        Restart();
    }

    private void Restart()
    {
        _restarting = true;
        Engine.Scenes.Load(Engine.Scenes.ActiveScene.Name);
    }
}
