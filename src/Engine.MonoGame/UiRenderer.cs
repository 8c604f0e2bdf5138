namespace Engine.MonoGame;

using System.Runtime.CompilerServices;
using Engine.Particles;
using Engine.Rendering;
using Engine.UI;
using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Color = Microsoft.Xna.Framework.Color;
using NMatrix3x2 = System.Numerics.Matrix3x2;
using NVector2 = System.Numerics.Vector2;

/// <summary>
/// Draws the UI over the world: the engine's UI draw list (screen canvases by sort order, each
/// tree in pre-order) as images (simple, 9-sliced, filled horizontally, vertically or round),
/// raw images (textures and cameras' render targets), texts with their shadow or outline, and the
/// particle systems under canvases (each particle a turned, tinted quad of the system's sprite, or
/// a soft dot without one). Masks become scissor rectangles; a <see cref="UiDissolve"/> cuts its
/// graphic through noise.
/// </summary>
/// <remarks>
/// <para>
/// Batching: like the world, the list is reordered by <see cref="BatchPlanner"/> so that graphics
/// with one texture (and one clip rectangle) share a draw call unless a graphic of another
/// texture lies between them on the screen. A menu of buttons with labels is then two calls:
/// every button picture, then every label. A particle burst whose sprite shares the images' atlas
/// joins their call. A dissolving graphic is drawn on its own, in place.
/// </para>
/// <para>
/// Text is rasterised at the size its glyphs have on the window (the canvas scale times the
/// letterbox scale) and scaled to the size the layout measured with
/// <see cref="FontStashTextMeasurer"/>, so it is sharp at any window size and wraps where it was laid out.
/// </para>
/// <para>
/// Dissolve, without custom shaders: the stencil buffer holds the cut. For a dissolving graphic
/// the stencil is cleared, then a noise texture (values spread evenly over 1…255, see
/// <see cref="DissolveNoise"/>) is drawn over the graphic's rect twice through MonoGame's
/// <see cref="AlphaTestEffect"/> with colour writes off: once writing 2 where the noise is above
/// the amount, once writing 1 where it is above the amount plus the edge width. The graphic is
/// drawn where the stencil is 1; then drawn again, colour off, adding one where the stencil is 2
/// and the graphic has ink; and a flat quad in the edge colour fills where that made 3. So the
/// picture shows where the noise exceeds the amount, a band of the edge colour follows the
/// dissolving border on the picture's own shape, and the rest shows what lies beneath.
/// </para>
/// </remarks>
public sealed class UiRenderer : IDisposable
{
    private const int NoiseSize = 128;

    private readonly GeometryBatch _batch;
    private readonly TextureCache _textures;
    private readonly FontLibrary _fonts;
    private readonly BatchPlanner _planner = new();
    private readonly List<UiDrawItem> _items = [];
    private readonly PlannedItems<Prepared> _planned = new(128);
    private Texture2D? _noise;
    private Letterbox _letterbox;
    private float _height;

    public UiRenderer(GeometryBatch batch, TextureCache textures, FontLibrary fonts)
    {
        ArgumentNullException.ThrowIfNull(batch);
        ArgumentNullException.ThrowIfNull(textures);
        ArgumentNullException.ThrowIfNull(fonts);
        _batch = batch;
        _textures = textures;
        _fonts = fonts;
    }

    /// <summary>Draw calls of the last <see cref="Render"/>.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Graphics drawn by the last <see cref="Render"/>.</summary>
    public int ItemsDrawn { get; private set; }

    /// <summary>
    /// Draws the UI of <paramref name="engine"/> onto the letterboxed back buffer, which shows the
    /// virtual screen of <paramref name="virtualWidth"/> × <paramref name="virtualHeight"/>.
    /// </summary>
    public void Render(EngineContext engine, Letterbox letterbox, int virtualWidth, int virtualHeight)
    {
        ArgumentNullException.ThrowIfNull(engine);
        int callsBefore = _batch.DrawCalls;
        _letterbox = letterbox;
        _height = virtualHeight;
        ItemsDrawn = 0;
        engine.Ui.CollectDrawList(_items);
        _planned.EnsureCapacity(_items.Count);

        _batch.Begin(virtualWidth, virtualHeight);
        NMatrix3x2 flip = CameraView.FlipY(virtualHeight);
        int runStart = 0;
        int runCount = 0;
        for (int i = 0; i < _items.Count; i++)
        {
            UiDrawItem item = _items[i];
            if (!Prepare(item, flip, out Prepared prepared, out Box box))
            {
                continue;
            }

            if (item.Dissolve is { } dissolve && dissolve.ClampedAmount > 0f)
            {
                // a dissolving graphic uses the stencil: it cannot join a batch, so it ends the run
                DrawRun(runStart, runCount, virtualWidth, virtualHeight);
                runStart += runCount;
                runCount = 0;
                DrawDissolved(item, prepared, dissolve);
                ItemsDrawn++;
                continue;
            }

            _planned.Set(runStart + runCount, prepared, box, prepared.Key);
            runCount++;
        }

        DrawRun(runStart, runCount, virtualWidth, virtualHeight);
        _batch.SetScissor(null);
        _batch.End();
        _planned.Clear(runStart + runCount);
        _items.Clear();
        DrawCalls = _batch.DrawCalls - callsBefore;
    }

    public void Dispose() => _noise?.Dispose();

    private static NVector2 Apply(NVector2 p, in NMatrix3x2 m) => NVector2.Transform(p, m);

    private void DrawRun(int start, int count, float width, float height)
    {
        if (count == 0)
        {
            return;
        }

        _planned.Plan(_planner, start, count, width, height);
        for (int i = 0; i < count; i++)
        {
            ref readonly Prepared p = ref _planned.InOrder(start, i);
            _batch.SetScissor(p.Scissor);
            DrawContent(p, p.Color);
        }

        ItemsDrawn += count;
    }

    private bool Prepare(in UiDrawItem item, in NMatrix3x2 flip, out Prepared prepared, out Box box)
    {
        prepared = default;
        box = Box.Empty;
        NMatrix3x2 m = item.LocalToScreen * flip;
        UiRect rect = item.LocalRect;
        object? keySource;
        Texture2D? texture = null;
        FontSystem? font = null;
        switch (item.Graphic)
        {
            case null when item.Particles is { ParticleCount: > 0 }:
                texture = item.Sprite != null ? _textures.Get(item.Sprite.Texture) : _textures.DefaultParticle();
                keySource = texture;
                box = RectBox(rect, m);
                break;

            case Image:
                texture = item.Sprite != null ? _textures.Get(item.Sprite.Texture) : _batch.White;
                keySource = texture;
                box = RectBox(rect, m);
                break;

            case RawImage raw:
                texture = raw.Texture switch
                {
                    TextureRef t => _textures.Get(t),
                    RenderTargetRef t => _textures.Get(t),
                    _ => _batch.White,
                };
                keySource = texture;
                box = RectBox(rect, m);
                break;

            case Text text when item.TextRuns is { Count: > 0 } runs:
                font = _fonts.Resolve(text.FontName);
                if (font == null)
                {
                    return false;
                }

                keySource = font;
                float reach = text.Effect == TextEffect.None ? 0f : MathF.Max(MathF.Abs(text.EffectDistance.X), MathF.Abs(text.EffectDistance.Y));
                for (int i = 0; i < runs.Count; i++)
                {
                    TextRun run = runs[i];
                    box = box.Include(Apply(new NVector2(run.X - reach, run.Top + reach), m))
                        .Include(Apply(new NVector2(run.X + run.Width + reach, run.Top + reach), m))
                        .Include(Apply(new NVector2(run.X + run.Width + reach, run.Top - run.LineHeight - reach), m))
                        .Include(Apply(new NVector2(run.X - reach, run.Top - run.LineHeight - reach), m));
                }

                break;

            default:
                return false;
        }

        Rectangle? scissor = null;
        int key = RuntimeHelpers.GetHashCode(keySource);
        if (item.IsClipped)
        {
            UiRect clip = item.ClipRect;
            var clipBox = new Box(clip.X, _height - clip.Top, clip.Right, _height - clip.Y);
            box = box.Intersect(clipBox);
            scissor = ToWindow(clipBox);
            key = HashCode.Combine(key, scissor.Value);
        }

        if (box.IsEmpty || box.MaxX <= box.MinX || box.MaxY <= box.MinY)
        {
            return false;
        }

        prepared = new Prepared(item.Graphic, item.Particles, texture, font, m, rect, ColorConvert.Premultiplied(item.Color), item.Color, item.Sprite, item.TextRuns, item.PixelsPerUnit, item.ParticleScale, scissor, key);
        return true;
    }

    private static Box RectBox(UiRect r, in NMatrix3x2 m) =>
        Box.Empty.Include(Apply(new NVector2(r.Left, r.Bottom), m))
            .Include(Apply(new NVector2(r.Right, r.Bottom), m))
            .Include(Apply(new NVector2(r.Right, r.Top), m))
            .Include(Apply(new NVector2(r.Left, r.Top), m));

    /// <summary>Virtual-screen pixels (y down) to the back buffer's pixels, grown to whole pixels.</summary>
    private Rectangle ToWindow(Box b)
    {
        Rectangle viewport = _letterbox.Viewport;
        int x0 = (int)MathF.Floor(viewport.X + (b.MinX * _letterbox.ScaleX));
        int y0 = (int)MathF.Floor(viewport.Y + (b.MinY * _letterbox.ScaleY));
        int x1 = (int)MathF.Ceiling(viewport.X + (b.MaxX * _letterbox.ScaleX));
        int y1 = (int)MathF.Ceiling(viewport.Y + (b.MaxY * _letterbox.ScaleY));
        x0 = Math.Max(x0, viewport.X);
        y0 = Math.Max(y0, viewport.Y);
        x1 = Math.Min(x1, viewport.Right);
        y1 = Math.Min(y1, viewport.Bottom);
        return new Rectangle(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    private void DrawContent(in Prepared p, Color color)
    {
        if (p.Particles != null)
        {
            DrawParticles(p.Particles, p);
            return;
        }

        switch (p.Graphic)
        {
            case Image image:
                DrawImage(image, p, color);
                break;
            case RawImage raw:
                DrawRaw(raw, p, color);
                break;
            case Text text:
                DrawText(text, p, color);
                break;
        }
    }

    private void DrawImage(Image image, in Prepared p, Color color)
    {
        Texture2D texture = p.Texture ?? _batch.White;
        Sprite? sprite = p.Sprite;
        UiRect r = p.Rect;
        float u0 = 0.5f, u1 = 0.5f, vTop = 0.5f, vBottom = 0.5f;
        if (sprite != null)
        {
            // sprite rects are in the picture's own pixels, whatever size its texture was decoded at
            u0 = sprite.X / (float)sprite.Texture.Width;
            u1 = (sprite.X + sprite.Width) / (float)sprite.Texture.Width;
            vTop = sprite.Y / (float)sprite.Texture.Height;
            vBottom = (sprite.Y + sprite.Height) / (float)sprite.Texture.Height;
        }

        switch (image.Type)
        {
            case ImageType.Sliced when sprite is { HasBorder: true }:
                DrawSliced(image, sprite, texture, p.Transform, color, r);
                break;

            case ImageType.Filled when image.FillMethod == FillMethod.Radial360:
                DrawRadial(image, texture, p.Transform, color, r, u0, vBottom, u1, vTop);
                break;

            case ImageType.Filled:
            {
                float f = Math.Clamp(image.FillAmount, 0f, 1f);
                if (f <= 0f)
                {
                    break;
                }

                if (image.FillMethod == FillMethod.Horizontal)
                {
                    float w = r.Width * f;
                    float du = (u1 - u0) * f;
                    if (image.FillOrigin == 1)
                    {
                        RectQuad(texture, SamplerState.LinearClamp, p.Transform, color, r.Right - w, r.Bottom, r.Right, r.Top, u1 - du, vBottom, u1, vTop);
                    }
                    else
                    {
                        RectQuad(texture, SamplerState.LinearClamp, p.Transform, color, r.Left, r.Bottom, r.Left + w, r.Top, u0, vBottom, u0 + du, vTop);
                    }
                }
                else
                {
                    float h = r.Height * f;
                    float dv = (vTop - vBottom) * f;
                    if (image.FillOrigin == 1)
                    {
                        RectQuad(texture, SamplerState.LinearClamp, p.Transform, color, r.Left, r.Top - h, r.Right, r.Top, u0, vTop - dv, u1, vTop);
                    }
                    else
                    {
                        RectQuad(texture, SamplerState.LinearClamp, p.Transform, color, r.Left, r.Bottom, r.Right, r.Bottom + h, u0, vBottom, u1, vBottom + dv);
                    }
                }

                break;
            }

            default:
                RectQuad(texture, SamplerState.LinearClamp, p.Transform, color, r.Left, r.Bottom, r.Right, r.Top, u0, vBottom, u1, vTop);
                break;
        }
    }

    private void DrawSliced(Image image, Sprite sprite, Texture2D texture, in NMatrix3x2 m, Color color, UiRect r)
    {
        // canvas units per sprite pixel, as the layout sizes images
        float k = Sprite.DefaultPixelsPerUnit / sprite.PixelsPerUnit;
        float left = sprite.Border.X * k;
        float bottom = sprite.Border.Y * k;
        float right = sprite.Border.Z * k;
        float top = sprite.Border.W * k;
        if (left + right > r.Width && left + right > 0f)
        {
            float s = Math.Max(0f, r.Width) / (left + right);
            left *= s;
            right *= s;
        }

        if (bottom + top > r.Height && bottom + top > 0f)
        {
            float s = Math.Max(0f, r.Height) / (bottom + top);
            bottom *= s;
            top *= s;
        }

        float tw = sprite.Texture.Width;
        float th = sprite.Texture.Height;
        Span<float> xs = [r.Left, r.Left + left, r.Right - right, r.Right];
        Span<float> ys = [r.Bottom, r.Bottom + bottom, r.Top - top, r.Top];
        Span<float> us = [sprite.X / tw, (sprite.X + sprite.Border.X) / tw, (sprite.X + sprite.Width - sprite.Border.Z) / tw, (sprite.X + sprite.Width) / tw];
        Span<float> vs = [(sprite.Y + sprite.Height) / th, (sprite.Y + sprite.Height - sprite.Border.Y) / th, (sprite.Y + sprite.Border.W) / th, sprite.Y / th];
        for (int row = 0; row < 3; row++)
        {
            for (int column = 0; column < 3; column++)
            {
                if ((row == 1 && column == 1 && !image.FillCenter) || xs[column + 1] - xs[column] <= 0f || ys[row + 1] - ys[row] <= 0f)
                {
                    continue;
                }

                RectQuad(texture, SamplerState.LinearClamp, m, color, xs[column], ys[row], xs[column + 1], ys[row + 1], us[column], vs[row], us[column + 1], vs[row + 1]);
            }
        }
    }

    /// <summary>A pie from the rect's centre, sweeping <see cref="Image.FillAmount"/> of a turn from the origin edge.</summary>
    private void DrawRadial(Image image, Texture2D texture, in NMatrix3x2 m, Color color, UiRect r, float u0, float vBottom, float u1, float vTop)
    {
        float f = Math.Clamp(image.FillAmount, 0f, 1f);
        if (f <= 0f)
        {
            return;
        }

        if (f >= 1f)
        {
            RectQuad(texture, SamplerState.LinearClamp, m, color, r.Left, r.Bottom, r.Right, r.Top, u0, vBottom, u1, vTop);
            return;
        }

        float start = (image.FillOrigin & 3) switch
        {
            1 => 0f,
            2 => MathF.PI / 2f,
            3 => MathF.PI,
            _ => -MathF.PI / 2f,
        };
        float direction = image.FillClockwise ? -1f : 1f;
        float sweep = f * 2f * MathF.PI;
        NVector2 centre = r.Center;
        float hw = r.Width * 0.5f;
        float hh = r.Height * 0.5f;

        // the sweep's ends and every corner in between, in sweep order
        Span<float> steps = stackalloc float[6];
        int count = 0;
        steps[count++] = 0f;
        Span<float> corners = [MathF.Atan2(hh, hw), MathF.Atan2(hh, -hw), MathF.Atan2(-hh, -hw), MathF.Atan2(-hh, hw)];
        foreach (float corner in corners)
        {
            float along = (corner - start) * direction;
            along -= MathF.Floor(along / (2f * MathF.PI)) * 2f * MathF.PI;
            if (along > 0f && along < sweep)
            {
                steps[count++] = along;
            }
        }

        steps[count++] = sweep;
        steps[..count].Sort();

        int first = _batch.BeginMesh(texture, SamplerState.LinearClamp, count + 1, (count - 1) * 3);
        Vertex(centre, r, m, color, u0, vBottom, u1, vTop);
        for (int i = 0; i < count; i++)
        {
            float angle = start + (direction * steps[i]);
            float c = MathF.Cos(angle);
            float s = MathF.Sin(angle);
            float t = MathF.Min(MathF.Abs(c) > 1e-6f ? hw / MathF.Abs(c) : float.MaxValue, MathF.Abs(s) > 1e-6f ? hh / MathF.Abs(s) : float.MaxValue);
            Vertex(centre + new NVector2(c * t, s * t), r, m, color, u0, vBottom, u1, vTop);
        }

        for (int i = 0; i < count - 1; i++)
        {
            _batch.Index(first);
            _batch.Index(first + 1 + i);
            _batch.Index(first + 2 + i);
        }
    }

    /// <summary>A vertex at a local point with texture coordinates interpolated over the rect.</summary>
    private void Vertex(NVector2 local, UiRect r, in NMatrix3x2 m, Color color, float u0, float vBottom, float u1, float vTop)
    {
        float tx = r.Width != 0f ? (local.X - r.Left) / r.Width : 0f;
        float ty = r.Height != 0f ? (local.Y - r.Bottom) / r.Height : 0f;
        _batch.Vertex(Apply(local, m), color, u0 + ((u1 - u0) * tx), vBottom + ((vTop - vBottom) * ty));
    }

    private void DrawRaw(RawImage raw, in Prepared p, Color color)
    {
        UiRect uv = raw.UvRect;
        UiRect r = p.Rect;
        bool inside = uv.Left >= 0f && uv.Bottom >= 0f && uv.Right <= 1f && uv.Top <= 1f;

        // the rect counts from the texture's bottom-left; texture rows count from the top
        RectQuad(p.Texture ?? _batch.White, inside ? SamplerState.LinearClamp : SamplerState.LinearWrap, p.Transform, color, r.Left, r.Bottom, r.Right, r.Top, uv.Left, 1f - uv.Bottom, uv.Right, 1f - uv.Top);
    }

    private void DrawText(Text text, in Prepared p, Color color)
    {
        FontSystem font = p.Font!;
        IReadOnlyList<TextRun> runs = p.Runs!;

        // window pixels per canvas unit: glyphs are rasterised at the size they show at
        float pixelScale = p.PixelsPerUnit * _letterbox.ScaleY;
        if (text.Effect != TextEffect.None)
        {
            Color effect = ColorConvert.Premultiplied(text.EffectColor, p.Tint.A);
            NVector2 d = text.EffectDistance;
            if (text.Effect == TextEffect.Shadow)
            {
                DrawRuns(font, runs, p.Transform, pixelScale, d, effect);
            }
            else
            {
                DrawRuns(font, runs, p.Transform, pixelScale, new NVector2(d.X, d.Y), effect);
                DrawRuns(font, runs, p.Transform, pixelScale, new NVector2(-d.X, d.Y), effect);
                DrawRuns(font, runs, p.Transform, pixelScale, new NVector2(d.X, -d.Y), effect);
                DrawRuns(font, runs, p.Transform, pixelScale, new NVector2(-d.X, -d.Y), effect);
            }
        }

        DrawRuns(font, runs, p.Transform, pixelScale, NVector2.Zero, color);
    }

    private void DrawRuns(FontSystem system, IReadOnlyList<TextRun> runs, in NMatrix3x2 m, float pixelScale, NVector2 offset, Color color)
    {
        for (int i = 0; i < runs.Count; i++)
        {
            TextRun run = runs[i];
            if (string.IsNullOrEmpty(run.Text) || run.FontSize <= 0f)
            {
                continue;
            }

            float pixels = Math.Clamp(MathF.Round(run.FontSize * pixelScale), 1f, 512f);
            DynamicSpriteFont font = system.GetFont(pixels);

            // glyphs come in the font's pixels (y down) from the run's top-left corner
            float unitsPerPixel = run.FontSize / pixels;
            _batch.GlyphTransform = NMatrix3x2.CreateScale(unitsPerPixel, -unitsPerPixel)
                * NMatrix3x2.CreateTranslation(run.X + offset.X, run.Top + offset.Y)
                * m;
            font.DrawText(_batch, run.Text, Vector2.Zero, color);
        }
    }

    /// <summary>
    /// Each live particle as a quad built in the system's simulation space, so that a local system's
    /// turn applies to it; the item's scale makes its size canvas units.
    /// </summary>
    private void DrawParticles(ParticleSystem system, in Prepared p) =>
        ParticleQuads.Draw(_batch, system, p.Texture ?? _batch.White, p.Sprite, p.Transform, p.ParticleScale, p.Tint);

    private void RectQuad(Texture2D texture, SamplerState sampler, in NMatrix3x2 m, Color color, float x0, float y0, float x1, float y1, float uAtX0, float vAtY0, float uAtX1, float vAtY1)
    {
        int first = _batch.BeginMesh(texture, sampler, 4, 6);
        _batch.Vertex(Apply(new NVector2(x0, y1), m), color, uAtX0, vAtY1);
        _batch.Vertex(Apply(new NVector2(x1, y1), m), color, uAtX1, vAtY1);
        _batch.Vertex(Apply(new NVector2(x1, y0), m), color, uAtX1, vAtY0);
        _batch.Vertex(Apply(new NVector2(x0, y0), m), color, uAtX0, vAtY0);
        _batch.QuadIndices(first);
    }

    private void DrawDissolved(in UiDrawItem item, in Prepared p, UiDissolve dissolve)
    {
        float amount = dissolve.ClampedAmount;
        int cut = Math.Clamp((int)MathF.Round(amount * 255f), 0, 254);
        int edge = Math.Clamp((int)MathF.Round(MathF.Min(1f, amount + MathF.Max(0f, dissolve.EdgeWidth)) * 255f), cut, 255);
        Texture2D noise = _noise ??= MakeNoise();

        _batch.SetScissor(p.Scissor);
        _batch.ClearStencil();

        // noise cells across the graphic's width, square cells up its height; the seed picks where in the tile to start
        UiRect r = item.LocalRect;
        float across = Math.Max(0.01f, dissolve.NoiseScale) / DissolveNoise.Cells;
        float up = r.Width > 0f ? across * (r.Height / r.Width) : across;
        float su = Fraction(dissolve.Seed * 0.6180339f);
        float sv = Fraction(dissolve.Seed * 0.4142135f);

        _batch.SetStencil(StencilStep.Write, 2, cut);
        RectQuad(noise, SamplerState.LinearWrap, p.Transform, Color.White, r.Left, r.Bottom, r.Right, r.Top, su, sv, su + across, sv + up);
        _batch.SetStencil(StencilStep.Write, 1, edge);
        RectQuad(noise, SamplerState.LinearWrap, p.Transform, Color.White, r.Left, r.Bottom, r.Right, r.Top, su, sv, su + across, sv + up);

        _batch.SetStencil(StencilStep.DrawWhereEqual, 1);
        DrawContent(p, p.Color);

        if (edge > cut && dissolve.EdgeColor.A > 0f)
        {
            // mark the band only where the graphic itself has ink, then paint it
            _batch.SetStencil(StencilStep.IncrementWhereEqual, 2, 0);
            DrawContent(p, p.Color);
            _batch.SetStencil(StencilStep.DrawWhereEqual, 3);
            Color band = ColorConvert.Premultiplied(dissolve.EdgeColor, p.Tint.A);
            RectQuad(_batch.White, SamplerState.LinearClamp, p.Transform, band, r.Left, r.Bottom, r.Right, r.Top, 0.5f, 0.5f, 0.5f, 0.5f);
        }

        _batch.SetStencil(StencilStep.None, 0);
    }

    private static float Fraction(float x) => x - MathF.Floor(x);

    private Texture2D MakeNoise()
    {
        byte[] values = DissolveNoise.Generate(NoiseSize, seed: 1);
        var pixels = new Color[values.Length];
        for (int i = 0; i < values.Length; i++)
        {
            byte v = values[i];
            pixels[i] = new Color(v, v, v, v);
        }

        var texture = new Texture2D(_batch.GraphicsDevice, NoiseSize, NoiseSize);
        texture.SetData(pixels);
        return texture;
    }

    // Color is the premultiplied final colour; Tint the engine's straight one (particles and effects multiply it)
    private readonly record struct Prepared(
        Graphic? Graphic,
        ParticleSystem? Particles,
        Texture2D? Texture,
        FontSystem? Font,
        NMatrix3x2 Transform,
        UiRect Rect,
        Color Color,
        Engine.Color Tint,
        Sprite? Sprite,
        IReadOnlyList<TextRun>? Runs,
        float PixelsPerUnit,
        NVector2 ParticleScale,
        Rectangle? Scissor,
        int Key);
}
