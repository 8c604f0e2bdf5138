namespace Engine.MonoGame;

using System.Runtime.InteropServices;
using Engine.Rendering;
using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using NVector2 = System.Numerics.Vector2;

/// <summary>
/// The drawing primitives of the desktop renderer: sprites and text through a
/// <see cref="SpriteBatch"/>, filled polygons and thick lines as coloured triangle lists.
/// Everything drawn between <see cref="Begin(Matrix)"/> and <see cref="End"/> lands in call
/// order; switching between sprites and triangles costs one flush, so callers that draw many
/// of one kind in a row get few draw calls.
/// </summary>
/// <remarks>
/// Coordinates are whatever the transform given to <see cref="Begin(Matrix)"/> maps to
/// virtual-screen pixels (x right, y down); <see cref="ScreenTransform"/> takes it on to the
/// letterboxed viewport. Colours and textures are premultiplied by alpha, as MonoGame blends
/// (<c>Color.White * 0.5f</c> is half-transparent white). Outlines and polylines are
/// <see cref="System.Numerics.Vector2"/> spans, the engine's own point type, so its data goes
/// in without a copy. Not thread-safe; draw from the game thread.
/// </remarks>
public sealed class RenderBatch : IDisposable
{
    private const int MaxVerticesPerFlush = short.MaxValue;

    private readonly GraphicsDevice _device;
    private readonly SpriteBatch _sprites;
    private readonly BasicEffect _effect;
    private readonly Texture2D _white;
    private readonly List<int> _triangleScratch = [];
    private NVector2[] _pointScratch = new NVector2[64];
    private NVector2[] _strokeScratch = new NVector2[128];
    private VertexPositionColorTexture[] _vertices = new VertexPositionColorTexture[1024];
    private short[] _indices = new short[3072];
    private int _vertexCount;
    private int _indexCount;
    private Texture2D? _meshTexture;
    private Mode _mode = Mode.Closed;
    private Matrix _transform;

    public RenderBatch(GraphicsDevice device)
    {
        ArgumentNullException.ThrowIfNull(device);
        _device = device;
        _sprites = new SpriteBatch(device);
        _white = new Texture2D(device, 1, 1);
        _white.SetData([Color.White]);
        _effect = new BasicEffect(device)
        {
            TextureEnabled = true,
            VertexColorEnabled = true,
            LightingEnabled = false,
        };
    }

    private enum Mode
    {
        Closed,
        Idle,
        Sprites,
        Triangles,
    }

    public GraphicsDevice Device => _device;

    /// <summary>An opaque white 1 × 1 texture, for flat-coloured sprites.</summary>
    public Texture2D WhitePixel => _white;

    /// <summary>Sampling for sprites and text; point sampling suits pixel art.</summary>
    public SamplerState SpriteSampler { get; set; } = SamplerState.LinearClamp;

    /// <summary>
    /// Virtual-screen pixels to viewport pixels. The window sets it from its letterbox before
    /// each draw hook; it applies from the next <see cref="Begin(Matrix)"/>.
    /// </summary>
    public Matrix ScreenTransform { get; set; } = Matrix.Identity;

    /// <summary>Starts a batch drawn in virtual-screen pixels.</summary>
    public void Begin() => Begin(Matrix.Identity);

    /// <summary>Starts a batch whose coordinates <paramref name="toVirtual"/> maps to virtual-screen pixels (a camera).</summary>
    public void Begin(Matrix toVirtual)
    {
        if (_mode != Mode.Closed)
        {
            throw new InvalidOperationException("Begin called twice without End");
        }

        _transform = toVirtual * ScreenTransform;
        _mode = Mode.Idle;
    }

    public void End()
    {
        RequireOpen();
        Leave();
        _mode = Mode.Closed;
    }

    /// <summary>
    /// Draws <paramref name="source"/> of <paramref name="texture"/> (the whole texture when
    /// null) so that the point at <paramref name="pivot"/> (0..1 across the source, 0.5 is the
    /// centre) lands on <paramref name="position"/>, scaled in drawing units per texel and
    /// turned by <paramref name="rotationRadians"/> (clockwise on the y-down screen). Flipping
    /// mirrors the sprite about its pivot, so a flipped character stays where it stands.
    /// </summary>
    public void DrawSprite(
        Texture2D texture,
        Vector2 position,
        Rectangle? source,
        Color color,
        float rotationRadians,
        Vector2 pivot,
        Vector2 scale,
        bool flipX = false,
        bool flipY = false)
    {
        ArgumentNullException.ThrowIfNull(texture);
        EnterSprites();

        Rectangle area = source ?? texture.Bounds;
        var origin = new Vector2(pivot.X * area.Width, pivot.Y * area.Height);
        SpriteEffects effects = SpriteEffects.None;
        if (flipX)
        {
            origin.X = area.Width - origin.X;
            effects |= SpriteEffects.FlipHorizontally;
        }

        if (flipY)
        {
            origin.Y = area.Height - origin.Y;
            effects |= SpriteEffects.FlipVertically;
        }

        _sprites.Draw(texture, position, area, color, rotationRadians, origin, scale, effects, 0f);
    }

    /// <summary>Draws a texture region stretched over an axis-aligned rectangle.</summary>
    public void DrawSprite(Texture2D texture, Rectangle destination, Rectangle? source, Color color)
    {
        ArgumentNullException.ThrowIfNull(texture);
        EnterSprites();
        _sprites.Draw(texture, destination, source, color);
    }

    public void FillRectangle(Vector2 topLeft, Vector2 size, Color color)
    {
        EnterSprites();
        _sprites.Draw(_white, topLeft, null, color, 0f, Vector2.Zero, size, SpriteEffects.None, 0f);
    }

    /// <summary>Draws text with its top-left at <paramref name="position"/>; returns the pen's x after the last glyph.</summary>
    public float DrawText(
        SpriteFontBase font,
        string text,
        Vector2 position,
        Color color,
        float rotationRadians = 0f,
        Vector2 origin = default,
        Vector2? scale = null)
    {
        ArgumentNullException.ThrowIfNull(font);
        EnterSprites();
        return font.DrawText(_sprites, text, position, color, rotationRadians, origin, scale);
    }

    public void DrawLine(Vector2 from, Vector2 to, float width, Color color)
    {
        Span<NVector2> points = [from.ToNumerics(), to.ToNumerics()];
        DrawPolyline(points, closed: false, width, color);
    }

    /// <summary>
    /// Draws a line of <paramref name="width"/> through <paramref name="points"/> with mitred
    /// joins; closed draws the outline of a polygon. Repeated points are skipped.
    /// </summary>
    public void DrawPolyline(ReadOnlySpan<NVector2> points, bool closed, float width, Color color)
    {
        RequireOpen();
        int count = CopyWithoutRepeats(points, closed);
        if (count < 2 || width <= 0f)
        {
            return;
        }

        if (count == 2)
        {
            closed = false;
        }

        if (_strokeScratch.Length < count * 2)
        {
            _strokeScratch = new NVector2[count * 2];
        }

        Span<NVector2> strip = _strokeScratch.AsSpan(0, count * 2);
        StrokeBuilder.Build(_pointScratch.AsSpan(0, count), closed, width, strip);

        int segments = closed ? count : count - 1;
        int first = ReserveTriangles(_white, strip.Length, segments * 6);
        var uv = new Vector2(0.5f, 0.5f);
        foreach (NVector2 v in strip)
        {
            AddVertex(new Vector2(v.X, v.Y), color, uv);
        }

        for (int s = 0; s < segments; s++)
        {
            int a = first + (2 * s);
            int b = first + (2 * ((s + 1) % count));
            AddIndex(a);
            AddIndex(a + 1);
            AddIndex(b);
            AddIndex(b);
            AddIndex(a + 1);
            AddIndex(b + 1);
        }
    }

    /// <summary>
    /// Fills a simple polygon (concave allowed). With a texture the fill samples it in
    /// drawing-space UVs (<c>uv = position × uvPerUnit</c>, repeating), so neighbouring walls
    /// line up; by default one texel per drawing unit. Outlines that do not change should be
    /// triangulated once and drawn with <see cref="FillTriangles"/>.
    /// </summary>
    public void FillPolygon(ReadOnlySpan<NVector2> outline, Color color, Texture2D? texture = null, Vector2 uvPerUnit = default)
    {
        RequireOpen();
        _triangleScratch.Clear();
        PolygonTriangulator.Triangulate(outline, _triangleScratch);
        FillTriangles(outline, CollectionsMarshal.AsSpan(_triangleScratch), color, texture, uvPerUnit);
    }

    /// <summary>Fills triangles given as index triples into <paramref name="vertices"/>.</summary>
    public void FillTriangles(ReadOnlySpan<NVector2> vertices, ReadOnlySpan<int> indices, Color color, Texture2D? texture = null, Vector2 uvPerUnit = default)
    {
        RequireOpen();
        if (indices.Length % 3 != 0)
        {
            throw new ArgumentException("indices must come in triples", nameof(indices));
        }

        if (indices.Length == 0)
        {
            return;
        }

        Texture2D fill = texture ?? _white;
        if (uvPerUnit == default)
        {
            uvPerUnit = texture == null ? Vector2.Zero : new Vector2(1f / fill.Width, 1f / fill.Height);
        }

        int first = ReserveTriangles(fill, vertices.Length, indices.Length);
        bool flat = texture == null;
        foreach (NVector2 v in vertices)
        {
            var position = new Vector2(v.X, v.Y);
            AddVertex(position, color, flat ? new Vector2(0.5f, 0.5f) : position * uvPerUnit);
        }

        foreach (int i in indices)
        {
            if ((uint)i >= (uint)vertices.Length)
            {
                throw new ArgumentOutOfRangeException(nameof(indices), $"index {i} outside {vertices.Length} vertices");
            }

            AddIndex(first + i);
        }
    }

    public void Dispose()
    {
        _sprites.Dispose();
        _effect.Dispose();
        _white.Dispose();
    }

    private void RequireOpen()
    {
        if (_mode == Mode.Closed)
        {
            throw new InvalidOperationException("draw calls go between Begin and End");
        }
    }

    private void EnterSprites()
    {
        RequireOpen();
        if (_mode == Mode.Sprites)
        {
            return;
        }

        Leave();
        _sprites.Begin(
            SpriteSortMode.Deferred,
            BlendState.AlphaBlend,
            SpriteSampler,
            DepthStencilState.None,
            RasterizerState.CullNone, // a camera that flips y must not cull every sprite
            null,
            _transform);
        _mode = Mode.Sprites;
    }

    private void Leave()
    {
        if (_mode == Mode.Sprites)
        {
            _sprites.End();
        }
        else if (_mode == Mode.Triangles)
        {
            FlushTriangles();
        }

        _mode = Mode.Idle;
    }

    private int ReserveTriangles(Texture2D texture, int vertexCount, int indexCount)
    {
        if (vertexCount > MaxVerticesPerFlush)
        {
            throw new ArgumentException($"one shape may have at most {MaxVerticesPerFlush} vertices");
        }

        if (_mode != Mode.Triangles)
        {
            Leave();
            _mode = Mode.Triangles;
        }

        if (_meshTexture != texture || _vertexCount + vertexCount > MaxVerticesPerFlush)
        {
            FlushTriangles();
            _meshTexture = texture;
        }

        if (_vertices.Length < _vertexCount + vertexCount)
        {
            Array.Resize(ref _vertices, Math.Max(_vertices.Length * 2, _vertexCount + vertexCount));
        }

        if (_indices.Length < _indexCount + indexCount)
        {
            Array.Resize(ref _indices, Math.Max(_indices.Length * 2, _indexCount + indexCount));
        }

        return _vertexCount;
    }

    private void AddVertex(Vector2 position, Color color, Vector2 uv) =>
        _vertices[_vertexCount++] = new VertexPositionColorTexture(new Vector3(position, 0f), color, uv);

    private void AddIndex(int vertex) => _indices[_indexCount++] = (short)vertex;

    private void FlushTriangles()
    {
        if (_indexCount == 0 || _meshTexture == null)
        {
            _vertexCount = 0;
            _indexCount = 0;
            return;
        }

        Viewport viewport = _device.Viewport;
        _effect.World = _transform;
        _effect.View = Matrix.Identity;
        _effect.Projection = Matrix.CreateOrthographicOffCenter(0, viewport.Width, viewport.Height, 0, 0, -1);
        _effect.Texture = _meshTexture;

        _device.BlendState = BlendState.AlphaBlend;
        _device.DepthStencilState = DepthStencilState.None;
        _device.RasterizerState = RasterizerState.CullNone;
        _device.SamplerStates[0] = SamplerState.LinearWrap;

        foreach (EffectPass pass in _effect.CurrentTechnique.Passes)
        {
            pass.Apply();
            _device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, _vertices, 0, _vertexCount, _indices, 0, _indexCount / 3);
        }

        _vertexCount = 0;
        _indexCount = 0;
    }

    private int CopyWithoutRepeats(ReadOnlySpan<NVector2> points, bool closed)
    {
        if (_pointScratch.Length < points.Length)
        {
            _pointScratch = new NVector2[Math.Max(points.Length, _pointScratch.Length * 2)];
        }

        int count = 0;
        foreach (NVector2 p in points)
        {
            if (count == 0 || _pointScratch[count - 1] != p)
            {
                _pointScratch[count++] = p;
            }
        }

        if (closed && count > 1 && _pointScratch[count - 1] == _pointScratch[0])
        {
            count--;
        }

        return count;
    }
}
