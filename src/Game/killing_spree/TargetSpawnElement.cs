using Engine;
using Engine.Content;
using Engine.Physics;
using Engine.Sequences;
using Game.Audio;

namespace Game.KillingSpree;

/// <summary>
/// Put on every target a <see cref="TargetSpawn"/> creates: the link back to its spot, the group of
/// its sequence entry (<see cref="group"/>, none for a hostage) and the effect it leaves with.
/// </summary>
public sealed class TargetSpawnElement : Component
{
    public const string TELEPORT_OUT_SOUND = "snd_teleport_despawn";

    public TargetSpawn? itsTargetSpawn;
    public Template? teleportOutEffect;
    public SpawnGroup? group;
    public bool isHostage;

    /// <summary>Removes the target after <paramref name="time"/> seconds of real time (paused time not counted), without any effect.</summary>
    public void DisappearCorpseInTime(float time) => StartSequence(Disappear(time));

    private IEnumerator<Wait> Disappear(float time)
    {
        yield return Wait.For(SpreeWait.RealSeconds(Engine, time));
        GameObject.Destroy(GameObject);
    }

    /// <summary>Leaves the effect where the target's body is (not parented, so it outlives the target) and removes the target.</summary>
    public void DestroyWithTeleportOutEffect()
    {
        var body = GetComponentInChildren<Rigidbody2D>();
        var at = body?.Transform ?? Transform;
        teleportOutEffect?.Instantiate(at.Position, at.Rotation);
        AudioController.instance?.Play(TELEPORT_OUT_SOUND);
        GameObject.Destroy(GameObject);
    }
}
