/*
 * Turns a flag into a number: true gives 1, false 0.
 */
namespace Game.Core;

public static class BoolExtension
{
    public static int ToInt(this bool value) => value ? 1 : 0;
}
