using Engine;
using Engine.Audio;
using Game.Audio;
using Game.Levels;

namespace Game.Props;

/// <summary>
/// The lasers' two loops for one level: the idle hum, held by every laser that is on (it starts
/// with the first and stops when the last lets go), and the collision loop, which plays while at
/// least one laser's beam is interrupted. It lives on the level's root, so a new level starts with
/// none held and a level that is left stops both; creating a laser never clears anything.
/// A laser whose hum failed to start (sounds off, every source busy) holds no reference, and the
/// next laser to come on tries again.
/// </summary>
public sealed class LaserSounds : Component
{
    public const string IdleSound = "snd_laser_idle_loop";
    public const string CollisionSound = "snd_laser_collision_loop";

    private readonly HashSet<LaserBehaviour> _idleHolders = [];
    private AudioSource? _idle;
    private AudioSource? _collision;

    /// <summary>The lasers whose beam is interrupted now.</summary>
    public List<LaserBehaviour> LaserSoundBehaviours { get; } = [];

    /// <summary>The idle hum is playing.</summary>
    public bool SoundPlaying => _idleHolders.Count > 0;

    /// <summary>How many lasers hold the idle hum.</summary>
    public int IdleReferences => _idleHolders.Count;

    /// <summary>How many lasers are interrupted.</summary>
    public int InteractionSoundPlaying => LaserSoundBehaviours.Count;

    /// <summary>The sound state of the level <paramref name="laser"/> belongs to, made on first use.</summary>
    public static LaserSounds For(Component laser)
    {
        var level = laser.GetComponentInParent<LevelTemplateData>();
        var holder = level is not null ? level.GameObject : laser.Transform.Root.GameObject;
        return holder.GetComponent<LaserSounds>() ?? holder.AddComponent<LaserSounds>();
    }

    public void HoldIdle(LaserBehaviour laser)
    {
        if (_idleHolders.Contains(laser))
            return;
        if (_idleHolders.Count == 0)
        {
            _idle = AudioController.instance?.Play(IdleSound, loop: true);
            if (_idle is null)
                return;
        }
        _idleHolders.Add(laser);
    }

    public void ReleaseIdle(LaserBehaviour laser)
    {
        if (!_idleHolders.Remove(laser) || _idleHolders.Count > 0)
            return;
        Stop(ref _idle, IdleSound);
    }

    public void StartInterrupted(LaserBehaviour laser)
    {
        if (LaserSoundBehaviours.Contains(laser))
            return;
        LaserSoundBehaviours.Add(laser);
        if (LaserSoundBehaviours.Count == 1)
            _collision = AudioController.instance?.Play(CollisionSound, loop: true);
    }

    public void StopInterrupted(LaserBehaviour laser)
    {
        if (!LaserSoundBehaviours.Remove(laser))
            return;
        if (LaserSoundBehaviours.Count == 0)
            Stop(ref _collision, CollisionSound);
    }

    protected override void OnDestroyed()
    {
        _idleHolders.Clear();
        LaserSoundBehaviours.Clear();
        Stop(ref _idle, IdleSound);
        Stop(ref _collision, CollisionSound);
    }

    // the pooled source may have moved on to another sound since: stop it only while it plays ours
    private static void Stop(ref AudioSource? source, string name)
    {
        if (EngineObject.IsAlive(source) && source!.Clip?.Name == name)
            source.Stop();
        source = null;
    }
}
