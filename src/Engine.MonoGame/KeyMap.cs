/*
 * Translates MonoGame key codes through one switch, which Add runs over the held keys and
 * InputBridge also calls for each tapped key, so both follow the same mapping.
 */
namespace Engine.MonoGame;

using Engine.Input;
using Microsoft.Xna.Framework.Input;

/// <summary>MonoGame's keys as the engine's <see cref="Key"/> (those the engine knows; others are <see cref="Key.None"/>).</summary>
public static class KeyMap
{
    /// <summary>
    /// Number pad and top-row digits share engine keys: Keys.NumPad7 is 7 past NumPad0 and becomes
    /// Key.D0 + 7, as Keys.D7 does.
    /// </summary>
    public static Key ToKey(Keys key) => key switch
    {
        Keys.Escape => Key.Escape,
        Keys.Enter => Key.Enter,
        Keys.Space => Key.Space,
        Keys.Back => Key.Backspace,
        Keys.Tab => Key.Tab,
        Keys.Left => Key.Left,
        Keys.Right => Key.Right,
        Keys.Up => Key.Up,
        Keys.Down => Key.Down,
        Keys.LeftAlt => Key.LeftAlt,
        Keys.RightAlt => Key.RightAlt,
        Keys.LeftShift => Key.LeftShift,
        Keys.RightShift => Key.RightShift,
        Keys.LeftControl => Key.LeftControl,
        Keys.RightControl => Key.RightControl,
        >= Keys.F1 and <= Keys.F12 => Offset(Key.F1, key - Keys.F1),
        >= Keys.A and <= Keys.Z => Offset(Key.A, key - Keys.A),
        >= Keys.D0 and <= Keys.D9 => Offset(Key.D0, key - Keys.D0),
        >= Keys.NumPad0 and <= Keys.NumPad9 => Offset(Key.D0, key - Keys.NumPad0),
        _ => Key.None,
    };

    /// <summary>
    /// Unchecked: the switch arms bound the offset (0 to 11 for F1 to F12), and Key must number
    /// each run consecutively, in the order Keys does.
    /// </summary>
    private static Key Offset(Key first, int by) => (Key)((int)first + by);

    /// <summary>Adds the engine's form of each key in <paramref name="keys"/> to <paramref name="set"/>.</summary>
    public static KeySet Add(KeySet set, ReadOnlySpan<Keys> keys)
    {
        foreach (Keys key in keys)
        {
            Key mapped = ToKey(key);
            if (mapped != Key.None)
            {
                // The result must be assigned back, since later keys build on it.
                set = set.With(mapped);
            }
        }

        return set;
    }
}
