namespace Engine.MonoGame;

using Engine.Rendering;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

/// <summary>
/// GPU textures for the engine's pictures. A <see cref="TextureRef"/> is decoded the first time
/// something draws it and its texture is kept in <see cref="TextureRef.BackendHandle"/>; a
/// <see cref="RenderTargetRef"/> gets its render target the same way. A picture that cannot be
/// decoded is logged once and drawn as a magenta square, so a broken file shows where it is
/// without stopping the game.
/// </summary>
/// <remarks>
/// Full-screen pictures (the world backgrounds, the loading picture: at least the virtual
/// screen's size both ways) are never shown larger than the letterbox makes the virtual screen
/// on the window, so they are decoded at that size, in steps of a quarter of their own, rather
/// than at their source size; a window that grows past it has them decoded again, sharper.
/// </remarks>
public sealed class TextureCache : IDisposable
{
    private readonly GraphicsDevice _device;
    private readonly Action<string> _log;
    private readonly List<TextureRef> _textures = [];
    private readonly List<RenderTargetRef> _targets = [];
    private Texture2D? _missing;
    private Texture2D? _particle;
    private float _shownScale = 1f;

    public TextureCache(GraphicsDevice device, Action<string> log, int virtualWidth = 1080, int virtualHeight = 1920)
    {
        ArgumentNullException.ThrowIfNull(device);
        ArgumentNullException.ThrowIfNull(log);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(virtualWidth);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(virtualHeight);
        _device = device;
        _log = log;
        VirtualWidth = virtualWidth;
        VirtualHeight = virtualHeight;
    }

    public int VirtualWidth { get; }

    public int VirtualHeight { get; }

    /// <summary>Window pixels per virtual-screen pixel (the letterbox's scale); the host sets it each frame.</summary>
    public float ShownScale
    {
        get => _shownScale;
        set => _shownScale = float.IsFinite(value) && value > 0f ? value : 1f;
    }

    /// <summary>Textures and render targets made so far.</summary>
    public int Count => _textures.Count + _targets.Count;

    public Texture2D Get(TextureRef texture)
    {
        (int width, int height) = DecodeSize(texture);
        if (texture.BackendHandle is Texture2D ready)
        {
            if (ready.Width >= width || ReferenceEquals(ready, _missing))
            {
                return ready;
            }

            // the window grew: decode the picture again at the size it is shown at now
            ready.Dispose();
            texture.BackendHandle = null;
            _textures.Remove(texture);
        }

        Texture2D made;
        try
        {
            if (width < texture.Width || height < texture.Height)
            {
                made = TextureLoader.FromBytes(_device, texture.GetBytes(), width, height);

                // the full-size decode is garbage now, several megabytes on the large object heap;
                // left there, every later large allocation would grow the heap past it
                System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
                GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
            }
            else
            {
                made = TextureLoader.FromBytes(_device, texture.GetBytes());
            }
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or InvalidDataException or ArgumentException or NotSupportedException)
        {
            _log($"Texture '{texture.Name}' could not be loaded ({e.Message}); drawing a placeholder.");
            made = Missing();
        }

        texture.BackendHandle = made;
        _textures.Add(texture);
        return made;
    }

    public RenderTarget2D Get(RenderTargetRef target)
    {
        if (target.BackendHandle is RenderTarget2D ready)
        {
            return ready;
        }

        var made = new RenderTarget2D(
            _device,
            Math.Max(1, target.Width),
            Math.Max(1, target.Height),
            false,
            SurfaceFormat.Color,
            DepthFormat.None,
            0,
            RenderTargetUsage.PreserveContents);
        target.BackendHandle = made;
        _targets.Add(target);
        return made;
    }

    /// <summary>The size a picture is decoded at: its own, or for a full-screen picture the size it is shown at.</summary>
    public (int Width, int Height) DecodeSize(TextureRef texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        return DecodeSize(texture.Width, texture.Height, VirtualWidth, VirtualHeight, _shownScale);
    }

    internal static (int Width, int Height) DecodeSize(int width, int height, int virtualWidth, int virtualHeight, float shownScale)
    {
        if (width < virtualWidth || height < virtualHeight || shownScale >= 1f)
        {
            return (width, height);
        }

        // the picture spans the virtual screen, so it covers shownScale × virtualWidth window pixels across
        float share = shownScale * virtualWidth / width;
        float quarters = Math.Clamp(MathF.Ceiling((share * 4f) - 1e-3f), 1f, 4f) / 4f;
        return ((int)MathF.Ceiling(width * quarters), (int)MathF.Ceiling(height * quarters));
    }

    /// <summary>The picture of a particle system without a sprite: a soft white dot.</summary>
    public Texture2D DefaultParticle() => _particle ??= MakeDot(32);

    public void Dispose()
    {
        foreach (TextureRef texture in _textures)
        {
            if (!ReferenceEquals(texture.BackendHandle, _missing))
            {
                (texture.BackendHandle as Texture2D)?.Dispose();
            }

            texture.BackendHandle = null;
        }

        foreach (RenderTargetRef target in _targets)
        {
            (target.BackendHandle as RenderTarget2D)?.Dispose();
            target.BackendHandle = null;
        }

        _textures.Clear();
        _targets.Clear();
        _missing?.Dispose();
        _particle?.Dispose();
    }

    private Texture2D Missing()
    {
        if (_missing == null)
        {
            _missing = new Texture2D(_device, 2, 2);
            _missing.SetData([Color.Magenta, Color.Black, Color.Black, Color.Magenta]);
        }

        return _missing;
    }

    private Texture2D MakeDot(int size)
    {
        var pixels = new Color[size * size];
        float r = size * 0.5f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f - r) / r;
                float dy = (y + 0.5f - r) / r;
                float d = MathF.Sqrt((dx * dx) + (dy * dy));
                float a = Math.Clamp((1f - d) * 2.5f, 0f, 1f);
                pixels[(y * size) + x] = Color.White * a;
            }
        }

        var dot = new Texture2D(_device, size, size);
        dot.SetData(pixels);
        return dot;
    }
}
