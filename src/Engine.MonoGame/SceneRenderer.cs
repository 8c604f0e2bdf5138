namespace Engine.MonoGame;

using System.Runtime.CompilerServices;
using Engine.Particles;
using Engine.Rendering;
using FontStashSharp;
using Microsoft.Xna.Framework.Graphics;
using Color = Microsoft.Xna.Framework.Color;
using NMatrix3x2 = System.Numerics.Matrix3x2;
using NVector2 = System.Numerics.Vector2;

/// <summary>
/// Draws the world: every enabled camera in depth order, each into its own
/// <see cref="Camera.TargetTexture"/> or onto the virtual screen, showing the renderers it sees
/// (sprites, polygons, lines, world text, particle systems) back to front.
/// </summary>
/// <remarks>
/// <para>
/// Cameras that render into a texture go first, so that the UI drawn afterwards shows this
/// frame's picture; each clears its target to its background colour. Cameras on the screen then
/// draw in depth order, each laying its background colour over what is there (a background
/// with alpha 0 leaves the cameras below showing).
/// </para>
/// <para>
/// Batching: the camera's sorted list is reordered by <see cref="BatchPlanner"/> so that items
/// with one texture (the sprites of one atlas, the particles drawn with it, every flat-coloured
/// polygon and line) go out in one draw call, while anything that overlaps an item of another
/// texture keeps its place. The picture is the one the sorted list gives. Items entirely
/// outside the camera's view are skipped.
/// </para>
/// <para>
/// Nothing here allocates per frame once the lists have grown: the draw list, the per-item
/// scratch and the stroke buffers are reused, and texts are measured without copies.
/// </para>
/// </remarks>
public sealed class SceneRenderer
{
    private const int MaxTiles = 4096;

    private readonly GeometryBatch _batch;
    private readonly TextureCache _textures;
    private readonly FontLibrary _fonts;
    private readonly BatchPlanner _planner = new();
    private readonly List<DrawItem> _items = [];
    private readonly PlannedItems<Prepared> _planned = new(256);
    private NVector2[] _points = new NVector2[64];
    private NVector2[] _strip = new NVector2[128];

    public SceneRenderer(GeometryBatch batch, TextureCache textures, FontLibrary fonts)
    {
        ArgumentNullException.ThrowIfNull(batch);
        ArgumentNullException.ThrowIfNull(textures);
        ArgumentNullException.ThrowIfNull(fonts);
        _batch = batch;
        _textures = textures;
        _fonts = fonts;
    }

    private enum Kind : byte
    {
        Sprite,
        Polygon,
        Line,
        Text,
        Particles,
    }

    /// <summary>Draw calls of the last <see cref="Render"/>.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Renderers drawn by the last <see cref="Render"/> (over all cameras).</summary>
    public int ItemsDrawn { get; private set; }

    /// <summary>Renderers skipped by the last <see cref="Render"/> because they lay outside the view.</summary>
    public int ItemsCulled { get; private set; }

    /// <summary>
    /// Draws every camera of <paramref name="engine"/>. The device must be set to the letterboxed
    /// back buffer, which shows the virtual screen of <paramref name="virtualWidth"/> ×
    /// <paramref name="virtualHeight"/>; it is left that way.
    /// </summary>
    public void Render(EngineContext engine, Letterbox letterbox, int virtualWidth, int virtualHeight)
    {
        ArgumentNullException.ThrowIfNull(engine);
        int callsBefore = _batch.DrawCalls;
        ItemsDrawn = 0;
        ItemsCulled = 0;
        GraphicsDevice device = _batch.GraphicsDevice;
        IReadOnlyList<Camera> cameras = engine.Cameras;

        bool retarget = false;
        for (int i = 0; i < cameras.Count; i++)
        {
            Camera camera = cameras[i];
            if (camera.TargetTexture is not { } target)
            {
                continue;
            }

            RenderTarget2D texture = _textures.Get(target);
            device.SetRenderTarget(texture);
            device.Clear(ColorConvert.Premultiplied(camera.BackgroundColor));
            retarget = true;
            DrawCamera(engine, camera, texture.Width, texture.Height, 1f, fillBackground: false);
        }

        if (retarget)
        {
            device.SetRenderTarget(null);
            device.Viewport = letterbox.ToViewport();
        }

        for (int i = 0; i < cameras.Count; i++)
        {
            Camera camera = cameras[i];
            if (camera.TargetTexture == null)
            {
                DrawCamera(engine, camera, virtualWidth, virtualHeight, letterbox.ScaleY, fillBackground: true);
            }
        }

        DrawCalls = _batch.DrawCalls - callsBefore;
    }

    private static NVector2 Apply(NVector2 p, in NMatrix3x2 m) => NVector2.Transform(p, m);

    private static int KeyOf(object texture) => RuntimeHelpers.GetHashCode(texture);

    private static Box BoxOf(in NMatrix3x2 m, float x0, float y0, float x1, float y1) =>
        Box.Empty.Include(Apply(new NVector2(x0, y0), m))
            .Include(Apply(new NVector2(x1, y0), m))
            .Include(Apply(new NVector2(x1, y1), m))
            .Include(Apply(new NVector2(x0, y1), m));

    /// <summary>The picture's rectangle in local units: pivot at the origin, mirrored by the flips.</summary>
    private static (float X0, float Y0, float X1, float Y1) LocalRect(SpriteRenderer r, Sprite sprite)
    {
        NVector2 size = r.DrawMode == SpriteDrawMode.Simple ? sprite.Size : r.Size;
        float x0 = -sprite.Pivot.X * size.X;
        float y0 = -sprite.Pivot.Y * size.Y;
        float x1 = x0 + size.X;
        float y1 = y0 + size.Y;
        if (r.FlipX)
        {
            (x0, x1) = (-x1, -x0);
        }

        if (r.FlipY)
        {
            (y0, y1) = (-y1, -y0);
        }

        return (x0, y0, x1, y1);
    }

    private void DrawCamera(EngineContext engine, Camera camera, float width, float height, float pixelScale, bool fillBackground)
    {
        _batch.Begin(width, height);
        bool filled = fillBackground && camera.BackgroundColor.A > 0f;
        if (filled)
        {
            _batch.FillQuad(new NVector2(0f, 0f), new NVector2(width, 0f), new NVector2(width, height), new NVector2(0f, height), ColorConvert.Premultiplied(camera.BackgroundColor));
        }

        engine.Rendering.Collect(camera, _items);
        NMatrix3x2 view = CameraView.WorldToTarget(camera, width, height);
        float pixelsPerUnit = CameraView.PixelsPerUnit(camera, height);
        var screen = new Box(0f, 0f, width, height);
        _planned.EnsureCapacity(_items.Count);

        int count = 0;
        for (int i = 0; i < _items.Count; i++)
        {
            Renderer renderer = _items[i].Renderer;
            if (!Prepare(renderer, view, pixelsPerUnit, pixelScale, out Prepared prepared, out Box box))
            {
                continue;
            }

            if (!box.Overlaps(screen))
            {
                ItemsCulled++;
                continue;
            }

            _planned.Set(count, prepared, box, KeyOf(prepared.Texture));
            count++;
        }

        _planned.Plan(_planner, 0, count, width, height, filled ? KeyOf(_batch.White) : null);
        for (int i = 0; i < count; i++)
        {
            Draw(in _planned.InOrder(0, i), view);
        }

        ItemsDrawn += count;
        _batch.End();

        // no renderer keeps a reference past the frame
        _planned.Clear(count);
        _items.Clear();
    }

    private bool Prepare(Renderer renderer, in NMatrix3x2 view, float pixelsPerUnit, float pixelScale, out Prepared prepared, out Box box)
    {
        prepared = default;
        box = Box.Empty;
        switch (renderer)
        {
            case SpriteRenderer sprite when sprite.Sprite != null:
            {
                NMatrix3x2 m = sprite.Transform.LocalToWorld * view;
                (float x0, float y0, float x1, float y1) = LocalRect(sprite, sprite.Sprite);
                box = BoxOf(m, x0, y0, x1, y1);
                prepared = new Prepared(renderer, Kind.Sprite, _textures.Get(sprite.Sprite.Texture), m);
                return true;
            }

            case PolygonRenderer polygon when polygon.Points.Length >= 2 && (polygon.Fill || polygon.Outline):
            {
                NMatrix3x2 m = polygon.Transform.LocalToWorld * view;
                foreach (NVector2 p in polygon.Points)
                {
                    box = box.Include(Apply(p, m));
                }

                box = box.Grow(polygon.Outline ? polygon.EdgeWidth * pixelsPerUnit : 0f);
                Texture2D texture = polygon.Fill && polygon.FillTexture != null ? _textures.Get(polygon.FillTexture) : _batch.White;
                prepared = new Prepared(renderer, Kind.Polygon, texture, m);
                return true;
            }

            case LineRenderer line when line.PositionCount >= 2:
            {
                NMatrix3x2 m = line.UseWorldSpace ? view : line.Transform.LocalToWorld * view;
                foreach (NVector2 p in line.Positions)
                {
                    box = box.Include(Apply(p, m));
                }

                box = box.Grow(MathF.Max(line.StartWidth, line.EndWidth) * pixelsPerUnit);
                Texture2D texture = line.Texture != null ? _textures.Get(line.Texture) : _batch.White;
                prepared = new Prepared(renderer, Kind.Line, texture, m);
                return true;
            }

            case TextRenderer text when !string.IsNullOrEmpty(text.Text) && text.FontSize > 0f:
                return PrepareText(text, view, pixelsPerUnit, pixelScale, out prepared, out box);

            case ParticleSystem particles when particles.ParticleCount > 0:
            {
                NMatrix3x2 toWorld = particles.ParticleToWorld;
                float aspect = particles.Sprite is { } s ? s.Height / (float)s.Width : 1f;
                float reach = 0f;
                foreach (ref readonly Particle p in particles.Particles)
                {
                    box = box.Include(Apply(Apply(p.Position, toWorld), view));
                    reach = MathF.Max(reach, p.Size);
                }

                // the corners of a turned quad reach at most half its diagonal from its centre
                box = box.Grow(reach * 0.5f * MathF.Sqrt(1f + (aspect * aspect)) * pixelsPerUnit);
                Texture2D texture = particles.Sprite != null ? _textures.Get(particles.Sprite.Texture) : _textures.DefaultParticle();
                prepared = new Prepared(renderer, Kind.Particles, texture, view);
                return true;
            }

            default:
                return false;
        }
    }

    private bool PrepareText(TextRenderer text, in NMatrix3x2 view, float pixelsPerUnit, float pixelScale, out Prepared prepared, out Box box)
    {
        prepared = default;
        box = Box.Empty;
        FontSystem? system = _fonts.Resolve(text.FontName);
        if (system == null)
        {
            return false;
        }

        // rasterise at the size the glyphs cover on the window, so that they stay crisp
        float linePixels = text.FontSize * pixelsPerUnit * pixelScale;
        DynamicSpriteFont font = system.GetFont(Math.Clamp(MathF.Round(linePixels), 1f, 512f));
        float unitsPerPixel = text.FontSize / Math.Max(1, font.LineHeight);
        int lines = 1 + text.Text.AsSpan().Count('\n');
        float blockWidth = font.MeasureString(text.Text).X * unitsPerPixel;
        float blockHeight = lines * text.FontSize;
        float left = -text.Anchor.X * blockWidth;
        float top = (1f - text.Anchor.Y) * blockHeight;

        NMatrix3x2 m = text.Transform.LocalToWorld * view;
        float outline = MathF.Max(0f, text.OutlineWidth);
        box = BoxOf(m, left - outline, top - blockHeight - outline, left + blockWidth + outline, top + outline);

        // glyphs come in the font's pixels, y down, from the block's top-left corner
        NMatrix3x2 glyphs = NMatrix3x2.CreateScale(unitsPerPixel, -unitsPerPixel) * NMatrix3x2.CreateTranslation(left, top) * m;
        prepared = new Prepared(text, Kind.Text, system, glyphs) { Font = font };
        return true;
    }

    private void Draw(in Prepared item, in NMatrix3x2 view)
    {
        switch (item.Kind)
        {
            case Kind.Sprite:
                DrawSprite((SpriteRenderer)item.Renderer, item.Texture as Texture2D ?? _batch.White, item.Transform);
                break;
            case Kind.Polygon:
                DrawPolygon((PolygonRenderer)item.Renderer, item.Texture as Texture2D ?? _batch.White, view);
                break;
            case Kind.Line:
                DrawLine((LineRenderer)item.Renderer, item.Texture as Texture2D ?? _batch.White, view);
                break;
            case Kind.Text:
                DrawText((TextRenderer)item.Renderer, item.Font!, item.Transform);
                break;
            case Kind.Particles:
                DrawParticles((ParticleSystem)item.Renderer, item.Texture as Texture2D ?? _batch.White, view);
                break;
        }
    }

    private void DrawSprite(SpriteRenderer r, Texture2D texture, in NMatrix3x2 m)
    {
        Sprite sprite = r.Sprite!;
        Color color = ColorConvert.Premultiplied(r.Color);

        // sprite rects are in the picture's own pixels, whatever size its texture was decoded at
        float tw = sprite.Texture.Width;
        float th = sprite.Texture.Height;
        float u0 = sprite.X / tw;
        float u1 = (sprite.X + sprite.Width) / tw;
        float vTop = sprite.Y / th;
        float vBottom = (sprite.Y + sprite.Height) / th;
        float fx = r.FlipX ? -1f : 1f;
        float fy = r.FlipY ? -1f : 1f;

        NVector2 size = r.DrawMode == SpriteDrawMode.Simple ? sprite.Size : r.Size;
        float x0 = -sprite.Pivot.X * size.X;
        float y0 = -sprite.Pivot.Y * size.Y;
        float x1 = x0 + size.X;
        float y1 = y0 + size.Y;

        if (r.DrawMode == SpriteDrawMode.Sliced && sprite.HasBorder)
        {
            DrawSliced(sprite, texture, m, color, x0, y0, x1, y1, fx, fy);
        }
        else if (r.DrawMode == SpriteDrawMode.Tiled)
        {
            DrawTiled(sprite, texture, m, color, x0, y0, x1, y1, u0, vBottom, u1, vTop, fx, fy);
        }
        else
        {
            LocalQuad(texture, SamplerState.LinearClamp, m, color, x0, y0, x1, y1, u0, vBottom, u1, vTop, fx, fy);
        }
    }

    private void DrawSliced(Sprite sprite, Texture2D texture, in NMatrix3x2 m, Color color, float x0, float y0, float x1, float y1, float fx, float fy)
    {
        float ppu = sprite.PixelsPerUnit;
        float left = sprite.Border.X / ppu;
        float bottom = sprite.Border.Y / ppu;
        float right = sprite.Border.Z / ppu;
        float top = sprite.Border.W / ppu;

        // a size smaller than the borders squeezes them rather than turning the middle inside out
        float w = x1 - x0;
        float h = y1 - y0;
        if (left + right > w && left + right > 0f)
        {
            float k = w / (left + right);
            left *= k;
            right *= k;
        }

        if (bottom + top > h && bottom + top > 0f)
        {
            float k = h / (bottom + top);
            bottom *= k;
            top *= k;
        }

        float tw = sprite.Texture.Width;
        float th = sprite.Texture.Height;
        Span<float> xs = [x0, x0 + left, x1 - right, x1];
        Span<float> ys = [y0, y0 + bottom, y1 - top, y1];
        Span<float> us = [sprite.X / tw, (sprite.X + sprite.Border.X) / tw, (sprite.X + sprite.Width - sprite.Border.Z) / tw, (sprite.X + sprite.Width) / tw];
        Span<float> vs = [(sprite.Y + sprite.Height) / th, (sprite.Y + sprite.Height - sprite.Border.Y) / th, (sprite.Y + sprite.Border.W) / th, sprite.Y / th];
        for (int row = 0; row < 3; row++)
        {
            for (int column = 0; column < 3; column++)
            {
                if (xs[column + 1] - xs[column] <= 0f || ys[row + 1] - ys[row] <= 0f)
                {
                    continue;
                }

                LocalQuad(texture, SamplerState.LinearClamp, m, color, xs[column], ys[row], xs[column + 1], ys[row + 1], us[column], vs[row], us[column + 1], vs[row + 1], fx, fy);
            }
        }
    }

    private void DrawTiled(Sprite sprite, Texture2D texture, in NMatrix3x2 m, Color color, float x0, float y0, float x1, float y1, float u0, float vBottom, float u1, float vTop, float fx, float fy)
    {
        NVector2 tile = sprite.Size;
        int across = (int)MathF.Ceiling((x1 - x0) / tile.X);
        int up = (int)MathF.Ceiling((y1 - y0) / tile.Y);
        if (across <= 0 || up <= 0)
        {
            return;
        }

        if ((long)across * up > MaxTiles)
        {
            // too fine to be worth so many quads: stretch one copy instead
            LocalQuad(texture, SamplerState.LinearClamp, m, color, x0, y0, x1, y1, u0, vBottom, u1, vTop, fx, fy);
            return;
        }

        // tiles start at the bottom-left corner; the last row and column are cut, not squeezed
        for (int j = 0; j < up; j++)
        {
            float ty0 = y0 + (j * tile.Y);
            float ty1 = MathF.Min(ty0 + tile.Y, y1);
            float tv1 = vBottom + ((vTop - vBottom) * ((ty1 - ty0) / tile.Y));
            for (int i = 0; i < across; i++)
            {
                float tx0 = x0 + (i * tile.X);
                float tx1 = MathF.Min(tx0 + tile.X, x1);
                float tu1 = u0 + ((u1 - u0) * ((tx1 - tx0) / tile.X));
                LocalQuad(texture, SamplerState.LinearClamp, m, color, tx0, ty0, tx1, ty1, u0, vBottom, tu1, tv1, fx, fy);
            }
        }
    }

    /// <summary>A quad between local corners (x0, y0) and (x1, y1) with the texture coordinates at those corners.</summary>
    private void LocalQuad(Texture2D texture, SamplerState sampler, in NMatrix3x2 m, Color color, float x0, float y0, float x1, float y1, float uAtX0, float vAtY0, float uAtX1, float vAtY1, float fx, float fy)
    {
        int first = _batch.BeginMesh(texture, sampler, 4, 6);
        _batch.Vertex(Apply(new NVector2(fx * x0, fy * y1), m), color, uAtX0, vAtY1);
        _batch.Vertex(Apply(new NVector2(fx * x1, fy * y1), m), color, uAtX1, vAtY1);
        _batch.Vertex(Apply(new NVector2(fx * x1, fy * y0), m), color, uAtX1, vAtY0);
        _batch.Vertex(Apply(new NVector2(fx * x0, fy * y0), m), color, uAtX0, vAtY0);
        _batch.QuadIndices(first);
    }

    private void DrawPolygon(PolygonRenderer r, Texture2D fillTexture, in NMatrix3x2 view)
    {
        ReadOnlySpan<NVector2> points = r.Points;
        NMatrix3x2 toWorld = r.Transform.LocalToWorld;
        if (r.Fill && points.Length >= 3)
        {
            ReadOnlySpan<int> triangles = r.Triangles;
            if (triangles.Length > 0)
            {
                Color fill = ColorConvert.Premultiplied(r.FillColor * r.Color);
                float repeat = r.FillTextureWorldSize > 1e-6f ? 1f / r.FillTextureWorldSize : 1f;
                bool flat = ReferenceEquals(fillTexture, _batch.White);
                int first = _batch.BeginMesh(fillTexture, SamplerState.LinearWrap, points.Length, triangles.Length);
                foreach (NVector2 p in points)
                {
                    NVector2 world = Apply(p, toWorld);

                    // world-space texture coordinates, so that neighbouring walls continue one pattern
                    _batch.Vertex(Apply(world, view), fill, flat ? 0.5f : world.X * repeat, flat ? 0.5f : -world.Y * repeat);
                }

                foreach (int index in triangles)
                {
                    _batch.Index(first + index);
                }
            }
        }

        if (r.Outline && r.EdgeWidth > 0f)
        {
            int count = WorldPoints(points, toWorld, closed: true);
            if (count >= 2)
            {
                Texture2D edge = r.EdgeTexture != null ? _textures.Get(r.EdgeTexture) : _batch.White;
                Color color = ColorConvert.Premultiplied(r.EdgeColor * r.Color);
                EnsureStrip(count);
                StrokeBuilder.Build(_points.AsSpan(0, count), closed: count > 2, r.EdgeWidth, _strip);

                // one texture repeat per square of edge width along the outline
                float along = edge.Height / (float)Math.Max(1, edge.Width) / r.EdgeWidth;
                StripMesh(edge, view, count, closed: count > 2, along, color, color, 0f);
            }
        }
    }

    private void DrawLine(LineRenderer r, Texture2D texture, in NMatrix3x2 view)
    {
        int count = WorldPoints(r.Positions, r.UseWorldSpace ? NMatrix3x2.Identity : r.Transform.LocalToWorld, r.Loop);
        if (count < 2)
        {
            return;
        }

        bool closed = r.Loop && count > 2;
        EnsureStrip(count);

        // unit offsets from each point, scaled below by the width the line has there
        StrokeBuilder.Build(_points.AsSpan(0, count), closed, 2f, _strip);
        float total = 0f;
        for (int i = 1; i < count; i++)
        {
            total += NVector2.Distance(_points[i - 1], _points[i]);
        }

        if (closed)
        {
            total += NVector2.Distance(_points[count - 1], _points[0]);
        }

        float along = r.TextureWorldLength > 1e-6f ? 1f / r.TextureWorldLength : (total > 0f ? 1f / total : 0f);
        float run = 0f;
        for (int i = 0; i < count; i++)
        {
            if (i > 0)
            {
                run += NVector2.Distance(_points[i - 1], _points[i]);
            }

            float t = total > 0f ? run / total : 0f;
            float half = (r.StartWidth + ((r.EndWidth - r.StartWidth) * t)) * 0.5f;
            NVector2 offset = _strip[2 * i] - _points[i];
            _strip[2 * i] = _points[i] + (offset * half);
            _strip[(2 * i) + 1] = _points[i] - (offset * half);
        }

        Color start = ColorConvert.Premultiplied(r.StartColor * r.Color);
        Color end = ColorConvert.Premultiplied(r.EndColor * r.Color);
        StripMesh(texture, view, count, closed, along, start, end, total);
    }

    /// <summary>
    /// Triangles along <see cref="_strip"/> (left and right vertex per point, world units), with
    /// u running along the line and colours blended from start to end by length. Closed strips
    /// repeat their first pair at the end so that the texture does not jump back on the last side.
    /// </summary>
    private void StripMesh(Texture2D texture, in NMatrix3x2 view, int count, bool closed, float uPerUnit, Color start, Color end, float total)
    {
        int pairs = closed ? count + 1 : count;
        int segments = pairs - 1;
        int first = _batch.BeginMesh(texture, SamplerState.LinearWrap, pairs * 2, segments * 6);
        bool flat = ReferenceEquals(texture, _batch.White);
        float run = 0f;
        for (int k = 0; k < pairs; k++)
        {
            int i = k % count;
            if (k > 0)
            {
                run += NVector2.Distance(_points[(k - 1) % count], _points[i]);
            }

            Color color = total > 0f ? Color.Lerp(start, end, run / total) : start;
            float u = flat ? 0.5f : run * uPerUnit;
            _batch.Vertex(Apply(_strip[2 * i], view), color, u, flat ? 0.5f : 0f);
            _batch.Vertex(Apply(_strip[(2 * i) + 1], view), color, u, flat ? 0.5f : 1f);
        }

        for (int s = 0; s < segments; s++)
        {
            int a = first + (2 * s);
            int b = a + 2;
            _batch.Index(a);
            _batch.Index(a + 1);
            _batch.Index(b + 1);
            _batch.Index(a);
            _batch.Index(b + 1);
            _batch.Index(b);
        }
    }

    /// <summary>Copies points to world space into <see cref="_points"/>, dropping repeats; returns how many.</summary>
    private int WorldPoints(ReadOnlySpan<NVector2> points, in NMatrix3x2 toWorld, bool closed)
    {
        if (_points.Length < points.Length)
        {
            _points = new NVector2[Math.Max(points.Length, _points.Length * 2)];
        }

        int count = 0;
        foreach (NVector2 p in points)
        {
            NVector2 world = Apply(p, toWorld);
            if (count == 0 || _points[count - 1] != world)
            {
                _points[count++] = world;
            }
        }

        if (closed && count > 1 && _points[count - 1] == _points[0])
        {
            count--;
        }

        return count;
    }

    private void EnsureStrip(int count)
    {
        if (_strip.Length < count * 2)
        {
            _strip = new NVector2[count * 2];
        }
    }

    private void DrawText(TextRenderer r, DynamicSpriteFont font, in NMatrix3x2 glyphs)
    {
        Color color = ColorConvert.Premultiplied(r.Color);
        if (r.OutlineWidth > 0f)
        {
            Color outline = ColorConvert.Premultiplied(r.OutlineColor, r.Color.A);
            float pixels = r.OutlineWidth * font.LineHeight / r.FontSize;
            for (int i = 0; i < 8; i++)
            {
                float angle = i * (MathF.PI / 4f);
                var offset = new NVector2(MathF.Cos(angle) * pixels, MathF.Sin(angle) * pixels);
                _batch.GlyphTransform = NMatrix3x2.CreateTranslation(offset) * glyphs;
                font.DrawText(_batch, r.Text, Microsoft.Xna.Framework.Vector2.Zero, outline);
            }
        }

        _batch.GlyphTransform = glyphs;
        font.DrawText(_batch, r.Text, Microsoft.Xna.Framework.Vector2.Zero, color);
    }

    private void DrawParticles(ParticleSystem system, Texture2D texture, in NMatrix3x2 view)
    {
        // a particle's size is in world units, so undo the emitter's scale that the matrix applies
        NVector2 scale = system.SimulationSpace == ParticleSimulationSpace.World ? NVector2.One : system.Transform.LossyScale;
        var sizeScale = new NVector2(
            MathF.Abs(scale.X) > 1e-6f ? 1f / scale.X : 1f,
            MathF.Abs(scale.Y) > 1e-6f ? 1f / scale.Y : 1f);
        ParticleQuads.Draw(_batch, system, texture, system.Sprite, system.ParticleToWorld * view, sizeScale, system.Color);
    }

    private readonly record struct Prepared(Renderer Renderer, Kind Kind, object Texture, NMatrix3x2 Transform)
    {
        public DynamicSpriteFont? Font { get; init; }
    }
}
