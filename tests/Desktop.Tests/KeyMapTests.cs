/*
 * Checks KeyMap.ToKey against pairs picked from the ends of the function key, letter and digit
 * ranges, plus a few special keys.
 */
using Engine.Input;
using Engine.MonoGame;
using Microsoft.Xna.Framework.Input;

namespace Desktop.Tests;

public class KeyMapTests
{
    /// <summary>
    /// The mapping is not one to one: the number pad's 5 gives the same D5 as the digit row would,
    /// and an unmapped key gives Key.None instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(Keys.Escape, Key.Escape)]
    [InlineData(Keys.Back, Key.Backspace)]
    [InlineData(Keys.F1, Key.F1)]
    [InlineData(Keys.F12, Key.F12)]
    [InlineData(Keys.A, Key.A)]
    [InlineData(Keys.Z, Key.Z)]
    [InlineData(Keys.D0, Key.D0)]
    [InlineData(Keys.D9, Key.D9)]
    [InlineData(Keys.NumPad5, Key.D5)]
    [InlineData(Keys.RightControl, Key.RightControl)]
    [InlineData(Keys.OemTilde, Key.None)]
    [InlineData(Keys.F13, Key.None)]
    public void Maps_monogame_keys_to_the_engines(Keys key, Key expected) => Assert.Equal(expected, KeyMap.ToKey(key));
}
