namespace Engine.MonoGame;

using Engine.Particles;
using Engine.Rendering;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using NMatrix3x2 = System.Numerics.Matrix3x2;
using NVector2 = System.Numerics.Vector2;

/// <summary>
/// Writes a particle system's live particles as turned, tinted quads. Both renderers use it: the
/// world one and the UI one differ only in the matrix and in how a particle's size is scaled.
/// </summary>
internal static class ParticleQuads
{
    /// <summary>
    /// Each quad is built in the system's simulation space and mapped by <paramref name="toTarget"/>,
    /// so a local system's turn applies to it; <paramref name="sizeScale"/> turns a particle's
    /// size into simulation-space units per axis.
    /// </summary>
    public static void Draw(GeometryBatch batch, ParticleSystem system, Texture2D texture, Sprite? sprite, in NMatrix3x2 toTarget, NVector2 sizeScale, Engine.Color tint)
    {
        float u0 = 0f, v0 = 0f, u1 = 1f, v1 = 1f, aspect = 1f;
        if (sprite != null)
        {
            u0 = sprite.X / (float)sprite.Texture.Width;
            u1 = (sprite.X + sprite.Width) / (float)sprite.Texture.Width;
            v0 = sprite.Y / (float)sprite.Texture.Height;
            v1 = (sprite.Y + sprite.Height) / (float)sprite.Texture.Height;
            aspect = sprite.Width > 0 ? sprite.Height / (float)sprite.Width : 1f;
        }

        foreach (ref readonly Particle p in system.Particles)
        {
            float radians = p.Rotation * (MathF.PI / 180f);
            float cos = MathF.Cos(radians);
            float sin = MathF.Sin(radians);
            float hx = p.Size * 0.5f * sizeScale.X;
            float hy = p.Size * 0.5f * aspect * sizeScale.Y;
            var right = new NVector2(cos * hx, sin * hx);
            var up = new NVector2(-sin * hy, cos * hy);
            Color color = ColorConvert.Premultiplied(p.Color * tint);
            int first = batch.BeginMesh(texture, SamplerState.LinearClamp, 4, 6);
            batch.Vertex(NVector2.Transform(p.Position - right + up, toTarget), color, u0, v0);
            batch.Vertex(NVector2.Transform(p.Position + right + up, toTarget), color, u1, v0);
            batch.Vertex(NVector2.Transform(p.Position + right - up, toTarget), color, u1, v1);
            batch.Vertex(NVector2.Transform(p.Position - right - up, toTarget), color, u0, v1);
            batch.QuadIndices(first);
        }
    }
}
