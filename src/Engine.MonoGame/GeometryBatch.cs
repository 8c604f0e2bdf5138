namespace Engine.MonoGame;

using System.Runtime.InteropServices;
using Engine.Rendering;
using FontStashSharp;
using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using NMatrix3x2 = System.Numerics.Matrix3x2;
using NVector2 = System.Numerics.Vector2;

/// <summary>
/// The desktop's one batcher: every picture, text and shape the renderers and the window's own
/// hooks draw goes through its single vertex stream of textured, coloured triangles in target
/// pixels (x right, y down). Triangles pile up until
/// something that a single draw call cannot span changes — the texture, the sampler, the
/// scissor rectangle, the stencil step or the alpha test — and then go out in one
/// <see cref="GraphicsDevice.DrawUserIndexedPrimitives{T}(PrimitiveType, T[], int, int, short[], int, int)"/>.
/// <see cref="DrawCalls"/> counts those calls; the renderers order their work so that it stays small.
/// </summary>
/// <remarks>
/// <para>
/// Two levels of drawing share the stream. The renderers build meshes vertex by vertex
/// (<see cref="BeginMesh"/>, <see cref="Vertex"/>, <see cref="Index"/>, <see cref="Quad"/>) in
/// target units. The drawing helpers (<see cref="DrawSprite(Texture2D, Vector2, Rectangle?, Color, float, Vector2, Vector2, bool, bool)"/>,
/// <see cref="FillRectangle"/>, <see cref="DrawText"/>, <see cref="DrawLine"/>, <see cref="DrawPolyline"/>,
/// <see cref="FillPolygon"/>, <see cref="FillTriangles"/>) take coordinates that the matrix given
/// to <see cref="Begin(float, float, in NMatrix3x2)"/> maps to target units (a camera, or none),
/// for drawing straight from a window hook.
/// </para>
/// <para>
/// Glyph quads from FontStashSharp come in through <see cref="IFontStashRenderer2"/>, mapped by
/// <see cref="GlyphTransform"/> from the font's own pixels to target pixels, so text joins the
/// same stream and can be turned and scaled like anything else. Colours and textures are
/// premultiplied by alpha (<c>Color.White * 0.5f</c> is half-transparent white). Nothing here
/// allocates once the buffers have grown to a frame's size. Not thread-safe; draw from the game thread.
/// </para>
/// </remarks>
public sealed class GeometryBatch : IFontStashRenderer2, IDisposable
{
    // indices are 16-bit
    private const int MaxVertices = short.MaxValue;

    private readonly GraphicsDevice _device;
    private readonly BasicEffect _basic;
    private readonly AlphaTestEffect _alphaTest;
    private readonly RasterizerState _plain;
    private readonly RasterizerState _scissored;
    private readonly BlendState _noColor;
    private readonly DepthStencilState[] _stencilStates = new DepthStencilState[12];
    private VertexPositionColorTexture[] _vertices = new VertexPositionColorTexture[4096];
    private short[] _indices = new short[6144];
    private int _vertexCount;
    private int _indexCount;
    private Texture2D? _texture;
    private SamplerState _sampler = SamplerState.LinearClamp;
    private Rectangle? _scissor;
    private StencilStep _stencil;
    private int _stencilReference;
    private int _alphaReference = -1;
    private readonly List<int> _triangleScratch = [];
    private NVector2[] _pointScratch = new NVector2[64];
    private NVector2[] _strokeScratch = new NVector2[128];
    private NMatrix3x2 _toTarget = NMatrix3x2.Identity;
    private long _submitTicks;
    private bool _open;

    public GeometryBatch(GraphicsDevice device)
    {
        ArgumentNullException.ThrowIfNull(device);
        _device = device;
        _basic = new BasicEffect(device)
        {
            TextureEnabled = true,
            VertexColorEnabled = true,
            LightingEnabled = false,
            View = Matrix.Identity,
            World = Matrix.Identity,
        };
        _alphaTest = new AlphaTestEffect(device)
        {
            VertexColorEnabled = true,
            AlphaFunction = CompareFunction.Greater,
            View = Matrix.Identity,
            World = Matrix.Identity,
        };
        _plain = new RasterizerState { CullMode = CullMode.None };
        _scissored = new RasterizerState { CullMode = CullMode.None, ScissorTestEnable = true };
        _noColor = new BlendState { ColorWriteChannels = ColorWriteChannels.None };
        White = new Texture2D(device, 1, 1);
        White.SetData([Color.White]);
    }

    public GraphicsDevice GraphicsDevice => _device;

    /// <summary>An opaque white texel: flat colours use it, so they batch with each other.</summary>
    public Texture2D White { get; }

    /// <summary>Draw calls issued since the last <see cref="ResetCounters"/>.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Triangles drawn since the last <see cref="ResetCounters"/>.</summary>
    public int Triangles { get; private set; }

    /// <summary>Milliseconds spent in the graphics driver's draw calls since the last <see cref="ResetCounters"/>.</summary>
    public double SubmitMilliseconds => _submitTicks * 1000.0 / System.Diagnostics.Stopwatch.Frequency;

    /// <summary>Maps glyph positions as FontStashSharp reports them (the font's pixels) to target pixels.</summary>
    public NMatrix3x2 GlyphTransform { get; set; } = NMatrix3x2.Identity;

    /// <summary>Width and height of the target in the units vertices are given in.</summary>
    public NVector2 TargetSize { get; private set; }

    /// <summary>Sampling for the helpers' sprites; point sampling suits pixel art.</summary>
    public SamplerState SpriteSampler { get; set; } = SamplerState.LinearClamp;

    public void ResetCounters()
    {
        DrawCalls = 0;
        Triangles = 0;
        _submitTicks = 0;
    }

    /// <summary>Starts drawing into the current render target and viewport, which shows <paramref name="width"/> × <paramref name="height"/> units.</summary>
    public void Begin(float width, float height) => Begin(width, height, NMatrix3x2.Identity);

    /// <summary>As <see cref="Begin(float, float)"/>, with the drawing helpers' coordinates mapped to target units by <paramref name="toTarget"/>.</summary>
    public void Begin(float width, float height, in NMatrix3x2 toTarget)
    {
        if (_open)
        {
            throw new InvalidOperationException("Begin called twice without End");
        }

        _open = true;
        TargetSize = new NVector2(width, height);
        Matrix projection = Matrix.CreateOrthographicOffCenter(0f, width, height, 0f, 0f, 1f);
        _basic.Projection = projection;
        _alphaTest.Projection = projection;
        _scissor = null;
        _stencil = StencilStep.None;
        _alphaReference = -1;
        _texture = null;
        _toTarget = toTarget;
    }

    public void End()
    {
        Flush();
        _open = false;
    }

    /// <summary>Limits drawing to <paramref name="windowPixels"/> (absolute pixels of the render target), or lifts the limit.</summary>
    public void SetScissor(Rectangle? windowPixels)
    {
        if (_scissor != windowPixels)
        {
            Flush();
            _scissor = windowPixels;
        }
    }

    /// <summary>
    /// Sets the stencil step for what follows. <paramref name="alphaReference"/> (0…255, or −1
    /// for none) discards fragments whose alpha is not above it, which is how a noise texture
    /// is turned into a stencil mask without a custom shader.
    /// </summary>
    public void SetStencil(StencilStep step, int reference, int alphaReference = -1)
    {
        if (step != _stencil || reference != _stencilReference || alphaReference != _alphaReference)
        {
            Flush();
            _stencil = step;
            _stencilReference = reference;
            _alphaReference = alphaReference;
        }
    }

    /// <summary>Clears the stencil buffer to 0 (for the next dissolving picture).</summary>
    public void ClearStencil()
    {
        Flush();
        _device.Clear(ClearOptions.Stencil, Color.Transparent, 0f, 0);
    }

    /// <summary>
    /// Makes room for a mesh of <paramref name="vertexCount"/> vertices drawn with
    /// <paramref name="texture"/>; returns the index of its first vertex for <see cref="Index"/>.
    /// </summary>
    public int BeginMesh(Texture2D texture, SamplerState sampler, int vertexCount, int indexCount)
    {
        if (vertexCount > MaxVertices)
        {
            throw new ArgumentException($"one mesh may have at most {MaxVertices} vertices", nameof(vertexCount));
        }

        // the white texel looks the same through any sampler
        bool samplerMatters = !ReferenceEquals(texture, White) && !ReferenceEquals(sampler, _sampler);
        if (!ReferenceEquals(texture, _texture) || samplerMatters || _vertexCount + vertexCount > MaxVertices)
        {
            Flush();
            _texture = texture;
            _sampler = sampler;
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

    public void Vertex(NVector2 position, Color color, float u, float v) =>
        _vertices[_vertexCount++] = new VertexPositionColorTexture(new Vector3(position.X, position.Y, 0f), color, new Vector2(u, v));

    public void Index(int vertex) => _indices[_indexCount++] = (short)vertex;

    /// <summary>Two triangles a-b-c, a-c-d over four vertices from <paramref name="first"/>.</summary>
    public void QuadIndices(int first)
    {
        Index(first);
        Index(first + 1);
        Index(first + 2);
        Index(first);
        Index(first + 2);
        Index(first + 3);
    }

    /// <summary>A quad with corners a, b, c, d in order round it and texture coordinates to match.</summary>
    public void Quad(
        Texture2D texture,
        SamplerState sampler,
        NVector2 a,
        NVector2 b,
        NVector2 c,
        NVector2 d,
        NVector2 uvA,
        NVector2 uvC,
        Color color)
    {
        int first = BeginMesh(texture, sampler, 4, 6);
        Vertex(a, color, uvA.X, uvA.Y);
        Vertex(b, color, uvC.X, uvA.Y);
        Vertex(c, color, uvC.X, uvC.Y);
        Vertex(d, color, uvA.X, uvC.Y);
        QuadIndices(first);
    }

    /// <summary>A flat-coloured quad (corners in order round it).</summary>
    public void FillQuad(NVector2 a, NVector2 b, NVector2 c, NVector2 d, Color color) =>
        Quad(White, SamplerState.LinearClamp, a, b, c, d, new NVector2(0.5f, 0.5f), new NVector2(0.5f, 0.5f), color);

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
        RequireOpen();
        Rectangle area = source ?? texture.Bounds;
        float ox = pivot.X * area.Width;
        float oy = pivot.Y * area.Height;
        float x0 = -ox * scale.X, x1 = (area.Width - ox) * scale.X;
        float y0 = -oy * scale.Y, y1 = (area.Height - oy) * scale.Y;

        // mirroring the corners about the pivot keeps each one's texture coordinate
        if (flipX)
        {
            (x0, x1) = (-x0, -x1);
        }

        if (flipY)
        {
            (y0, y1) = (-y0, -y1);
        }

        (float sin, float cos) = MathF.SinCos(rotationRadians);
        var at = new NVector2(position.X, position.Y);
        NVector2 Corner(float x, float y) => ToTarget(at + new NVector2((x * cos) - (y * sin), (x * sin) + (y * cos)));
        Quad(
            texture,
            SpriteSampler,
            Corner(x0, y0),
            Corner(x1, y0),
            Corner(x1, y1),
            Corner(x0, y1),
            new NVector2(area.Left / (float)texture.Width, area.Top / (float)texture.Height),
            new NVector2(area.Right / (float)texture.Width, area.Bottom / (float)texture.Height),
            color);
    }

    /// <summary>Draws a texture region stretched over an axis-aligned rectangle.</summary>
    public void DrawSprite(Texture2D texture, Rectangle destination, Rectangle? source, Color color)
    {
        ArgumentNullException.ThrowIfNull(texture);
        RequireOpen();
        Rectangle area = source ?? texture.Bounds;
        Quad(
            texture,
            SpriteSampler,
            ToTarget(new NVector2(destination.Left, destination.Top)),
            ToTarget(new NVector2(destination.Right, destination.Top)),
            ToTarget(new NVector2(destination.Right, destination.Bottom)),
            ToTarget(new NVector2(destination.Left, destination.Bottom)),
            new NVector2(area.Left / (float)texture.Width, area.Top / (float)texture.Height),
            new NVector2(area.Right / (float)texture.Width, area.Bottom / (float)texture.Height),
            color);
    }

    public void FillRectangle(Vector2 topLeft, Vector2 size, Color color)
    {
        RequireOpen();
        var a = new NVector2(topLeft.X, topLeft.Y);
        var c = a + new NVector2(size.X, size.Y);
        FillQuad(ToTarget(a), ToTarget(new NVector2(c.X, a.Y)), ToTarget(c), ToTarget(new NVector2(a.X, c.Y)), color);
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
        RequireOpen();
        GlyphTransform = _toTarget;
        return font.DrawText(this, text, position, color, rotationRadians, origin, scale);
    }

    public void DrawLine(Vector2 from, Vector2 to, float width, Color color)
    {
        Span<NVector2> points = [from.ToNumerics(), to.ToNumerics()];
        DrawPolyline(points, closed: false, width, color);
    }

    /// <summary>
    /// Draws a line of <paramref name="width"/> through <paramref name="points"/> with mitred
    /// joins (the mitre clamped at 4 half-widths); closed draws the outline of a polygon.
    /// Repeated points are skipped.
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
        int first = BeginMesh(White, SamplerState.LinearClamp, strip.Length, segments * 6);
        foreach (NVector2 v in strip)
        {
            Vertex(ToTarget(v), color, 0.5f, 0.5f);
        }

        for (int s = 0; s < segments; s++)
        {
            int a = first + (2 * s);
            int b = first + (2 * ((s + 1) % count));
            Index(a);
            Index(a + 1);
            Index(b);
            Index(b);
            Index(a + 1);
            Index(b + 1);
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

        Texture2D fill = texture ?? White;
        if (uvPerUnit == default)
        {
            uvPerUnit = texture == null ? Vector2.Zero : new Vector2(1f / fill.Width, 1f / fill.Height);
        }

        foreach (int i in indices)
        {
            if ((uint)i >= (uint)vertices.Length)
            {
                throw new ArgumentOutOfRangeException(nameof(indices), $"index {i} outside {vertices.Length} vertices");
            }
        }

        int first = BeginMesh(fill, SamplerState.LinearWrap, vertices.Length, indices.Length);
        bool flat = texture == null;
        foreach (NVector2 v in vertices)
        {
            Vertex(ToTarget(v), color, flat ? 0.5f : v.X * uvPerUnit.X, flat ? 0.5f : v.Y * uvPerUnit.Y);
        }

        foreach (int i in indices)
        {
            Index(first + i);
        }
    }

    void IFontStashRenderer2.DrawQuad(
        Texture2D texture,
        ref VertexPositionColorTexture topLeft,
        ref VertexPositionColorTexture topRight,
        ref VertexPositionColorTexture bottomLeft,
        ref VertexPositionColorTexture bottomRight)
    {
        NMatrix3x2 m = GlyphTransform;
        int first = BeginMesh(texture, SamplerState.LinearClamp, 4, 6);
        Glyph(ref topLeft, m);
        Glyph(ref topRight, m);
        Glyph(ref bottomRight, m);
        Glyph(ref bottomLeft, m);
        QuadIndices(first);
    }

    public void Flush()
    {
        if (_indexCount == 0 || _texture == null)
        {
            _vertexCount = 0;
            _indexCount = 0;
            return;
        }

        _device.BlendState = _stencil is StencilStep.Write or StencilStep.IncrementWhereEqual ? _noColor : BlendState.AlphaBlend;
        _device.DepthStencilState = StencilState(_stencil, _stencilReference);
        if (_scissor is { } scissor)
        {
            _device.RasterizerState = _scissored;
            _device.ScissorRectangle = scissor;
        }
        else
        {
            _device.RasterizerState = _plain;
        }

        if (_alphaReference >= 0)
        {
            _alphaTest.Texture = _texture;
            _alphaTest.ReferenceAlpha = _alphaReference;
            _alphaTest.CurrentTechnique.Passes[0].Apply();
        }
        else
        {
            _basic.Texture = _texture;
            _basic.CurrentTechnique.Passes[0].Apply();
        }

        _device.SamplerStates[0] = _sampler;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        _device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, _vertices, 0, _vertexCount, _indices, 0, _indexCount / 3);
        _submitTicks += System.Diagnostics.Stopwatch.GetTimestamp() - start;
        DrawCalls++;
        Triangles += _indexCount / 3;
        _vertexCount = 0;
        _indexCount = 0;
    }

    public void Dispose()
    {
        _basic.Dispose();
        _alphaTest.Dispose();
        _plain.Dispose();
        _scissored.Dispose();
        _noColor.Dispose();
        foreach (DepthStencilState? state in _stencilStates)
        {
            state?.Dispose();
        }

        White.Dispose();
    }

    private NVector2 ToTarget(NVector2 p) => _toTarget.IsIdentity ? p : NVector2.Transform(p, _toTarget);

    private void RequireOpen()
    {
        if (!_open)
        {
            throw new InvalidOperationException("draw calls go between Begin and End");
        }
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

    private void Glyph(ref VertexPositionColorTexture v, in NMatrix3x2 m)
    {
        NVector2 p = NVector2.Transform(new NVector2(v.Position.X, v.Position.Y), m);
        _vertices[_vertexCount++] = new VertexPositionColorTexture(new Vector3(p.X, p.Y, 0f), v.Color, v.TextureCoordinate);
    }

    private DepthStencilState StencilState(StencilStep step, int reference)
    {
        if (step == StencilStep.None)
        {
            return DepthStencilState.None;
        }

        // three steps with references 0..3 cover every use
        int slot = (((int)step - 1) * 4) + Math.Clamp(reference, 0, 3);
        return _stencilStates[slot] ??= step switch
        {
            StencilStep.Write => new DepthStencilState
            {
                DepthBufferEnable = false,
                StencilEnable = true,
                StencilFunction = CompareFunction.Always,
                StencilPass = StencilOperation.Replace,
                ReferenceStencil = reference,
            },
            StencilStep.DrawWhereEqual => new DepthStencilState
            {
                DepthBufferEnable = false,
                StencilEnable = true,
                StencilFunction = CompareFunction.Equal,
                StencilPass = StencilOperation.Keep,
                ReferenceStencil = reference,
            },
            _ => new DepthStencilState
            {
                DepthBufferEnable = false,
                StencilEnable = true,
                StencilFunction = CompareFunction.Equal,
                StencilPass = StencilOperation.Increment,
                ReferenceStencil = reference,
            },
        };
    }
}
