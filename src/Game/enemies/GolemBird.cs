using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Game.Enemies;

/// <summary>
/// The bird that sat on a golem, flying off once the golem has fallen apart: switched on by the golem,
/// it leaves the rubble (keeping its place in the world), climbs away beating its wings and goes out
/// when it is off the screen. <see cref="Perch"/> puts it back, switched off, where it sat.
/// </summary>
public class GolemBird : Component
{
    public Vector2 velocity = new(-2.2f, 3.2f);
    public float flapPeriod = 0.12f;
    public float lifetime = 6f;
    public List<string> flapFrames = [];
    public SpriteRenderer? sprite;

    private Transform? _perch;
    private Vector2 _perchPosition;
    private float _perchRotation;
    private bool _noted;
    private float _age;

    protected override void OnCreated()
    {
        sprite ??= GetComponentInChildren<SpriteRenderer>(includeInactive: true);
        Note();
    }

    protected override void OnEnabled()
    {
        Note();
        _age = 0f;
        if (Transform.Parent is not null)
            Transform.SetParent(null, worldPositionStays: true);
        Transform.Rotation = 0f;
        if (sprite is not null)
            sprite.FlipX = velocity.X > 0f;
    }

    protected override void OnUpdate()
    {
        _age += Time.DeltaTime;
        // a climb that eases into a glide, with a little rise and fall of every wing beat
        var bob = MathF.Sin(_age * MathF.PI * 2f / MathF.Max(flapPeriod * 2f, 0.01f)) * 0.6f;
        Transform.Position += (velocity + new Vector2(0f, bob)) * Time.DeltaTime;
        if (sprite is not null && flapFrames.Count > 0)
        {
            var frame = (int)(_age / MathF.Max(flapPeriod, 0.01f)) % flapFrames.Count;
            sprite.SetSprite(flapFrames[frame]);
        }
        var camera = Engine.MainCamera;
        var seen = camera is null ? Vector2.Zero : Transform.Position - camera.Transform.Position;
        var off = camera is not null
            && (MathF.Abs(seen.X) > camera.HalfWidth + 1f || MathF.Abs(seen.Y) > camera.OrthographicSize + 1f);
        if (off || _age > lifetime)
            GameObject.SetActive(false);
    }

    /// <summary>Back on its perch, switched off, as it was when the golem was made.</summary>
    public void Perch()
    {
        GameObject.SetActive(false);
        if (_noted && _perch is not null && EngineObject.IsAlive(_perch.GameObject))
            Transform.SetParent(_perch, worldPositionStays: false);
        Transform.LocalPosition = _perchPosition;
        Transform.LocalRotation = _perchRotation;
    }

    private void Note()
    {
        if (_noted || Transform.Parent is null)
            return;
        _noted = true;
        _perch = Transform.Parent;
        _perchPosition = Transform.LocalPosition;
        _perchRotation = Transform.LocalRotation;
    }
}
