/*
 * Copies a colour with its alpha replaced, unclamped; the source stays unchanged.
 */
using Engine;

namespace Game.Core;

public static class ColorExtension
{
    public static Color GetWithAlpha(this Color colour, float alpha) => colour with { A = alpha };
}
