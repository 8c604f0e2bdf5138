using Engine;
using Engine.Physics;

namespace Game.Enemies;

/// <summary>
/// The golem, on the golem's root (its <see cref="EnemyController"/> finds it there or on an
/// ancestor). When the golem dies its body falls apart into separate, heavy rock fragments (every body
/// of its ragdoll <see cref="MassModifier"/> times heavier, every hinge gone) and the bird perched on it
/// flies off. That happens once per life: later bolts and blasts only push the rubble. A golem a
/// necromancer raises gets its masses back and its limbs hinged again, and the bird is back on its perch.
/// </summary>
public class EnemyGolemBehaviour : Component
{
    public float MassModifier = 1f;
    public GameObject? staticBird;
    public GameObject? animateBird;

    private readonly List<(Rigidbody2D Body, float Mass)> _masses = [];
    private bool _broken;

    // every rock of the body sounds when it lands hard
    protected override void OnCreated()
    {
        foreach (var bone in GetComponentsInChildren<RagdollBone>(includeInactive: true))
        {
            if (bone.GetComponent<GolemFragmentBehaviour>() is null)
                bone.GameObject.AddComponent<GolemFragmentBehaviour>();
        }
    }

    /// <summary>Whether this life's body has already fallen apart.</summary>
    public bool IsBroken => _broken;

    /// <summary>The golem died (its ragdoll was just turned on): the rock falls apart and the bird leaves.</summary>
    public void OnDead()
    {
        if (_broken)
            return;
        _broken = true;
        var ragdoll = GetComponentInChildren<Ragdoll2D>(includeInactive: true);
        if (ragdoll is not null)
        {
            _masses.Clear();
            foreach (var body in ragdoll.GetComponentsInChildren<Rigidbody2D>(includeInactive: true))
                _masses.Add((body, body.Mass));
            ragdoll.ExpandMass(MassModifier);
            ragdoll.DisconnectBody();
        }
        changeBirdState();
    }

    /// <summary>Back to life: the masses it had before the fall, hinged limbs and the bird perched.</summary>
    public void OnRessurected()
    {
        if (!_broken)
            return;
        _broken = false;
        foreach (var (body, mass) in _masses)
        {
            if (EngineObject.IsAlive(body))
                body.Mass = mass;
        }
        _masses.Clear();
        foreach (var bone in GetComponentsInChildren<RagdollBone>(includeInactive: true))
            bone.RestoreJoint();
        if (animateBird is not null && animateBird.GetComponent<GolemBird>() is { } flying)
            flying.Perch();
        else
            animateBird?.SetActive(false);
        staticBird?.SetActive(true);
    }

    public void changeBirdState()
    {
        animateBird?.SetActive(true);
        staticBird?.SetActive(false);
    }
}
