using Engine;
using Engine.Audio;
using Engine.Particles;

namespace RicochetWizard;

/// <summary>Sparks, with a short chime, where the pointer goes down on the playfield (not on the UI).</summary>
internal sealed class ClickBurst : Component
{
    public ParticleSystem? Sparks;
    public int Count = 40;

    private AudioSource? _chime;

    protected override void OnCreated()
    {
        _chime = GameObject.AddComponent<AudioSource>();
        _chime.Clip = MakeChime();
        _chime.Volume = 0.5f;
    }

    protected override void OnUpdate()
    {
        if (Sparks != null && Engine.Input.PointerDown)
        {
            Burst(Engine.Input.PointerWorldPosition);
        }
    }

    public void Burst(System.Numerics.Vector2 at)
    {
        Sparks!.Transform.Position = at;
        Sparks.Emit(Count);
        // a little higher or lower each time, so a burst of clicks does not drone
        if (_chime is not null)
        {
            _chime.Pitch = Engine.Random.Range(0.85f, 1.2f);
            _chime.Play();
        }
    }

    /// <summary>Two bell-like partials with a fast decay: made here, so the showcase needs no sound file.</summary>
    private static AudioClip MakeChime()
    {
        const int rate = 44100;
        var samples = new float[rate * 3 / 10];
        for (int i = 0; i < samples.Length; i++)
        {
            float t = i / (float)rate;
            float envelope = MathF.Exp(-t * 14f) * MathF.Min(1f, t * 400f);
            samples[i] = envelope * (0.6f * MathF.Sin(MathF.Tau * 1320f * t) + 0.3f * MathF.Sin(MathF.Tau * 1980f * t));
        }
        return AudioClip.FromSamples("showcase_chime", rate, 1, samples);
    }
}
