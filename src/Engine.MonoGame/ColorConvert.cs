namespace Engine.MonoGame;

using Microsoft.Xna.Framework;

/// <summary>The engine's straight-alpha colours as MonoGame's premultiplied ones.</summary>
internal static class ColorConvert
{
    public static Color Premultiplied(Engine.Color c)
    {
        float a = Math.Clamp(c.A, 0f, 1f);
        return new Color(Math.Clamp(c.R, 0f, 1f) * a, Math.Clamp(c.G, 0f, 1f) * a, Math.Clamp(c.B, 0f, 1f) * a, a);
    }

    /// <summary><paramref name="c"/> with its alpha multiplied by <paramref name="alpha"/>, premultiplied.</summary>
    public static Color Premultiplied(Engine.Color c, float alpha) => Premultiplied(c with { A = c.A * alpha });
}
