using System.Numerics;
using Engine.Input;
using Engine.MonoGame;
using Microsoft.Xna.Framework.Input;

namespace Desktop.Tests;

public class InputBridgeTests
{
    /// <summary>Frames as "down held up" letters (D H U or -), and the pressed state the engine should see in each.</summary>
    [Theory]
    [InlineData("DH- -H- --U ---", "1 1 0 0")] // press, hold, release
    [InlineData("D-U ---", "1 0")] // a tap between two frames still shows pressed for one
    [InlineData("DH- DHU -H- --U", "1 0 1 0")] // released and pressed again between frames: the release shows first
    [InlineData("D-U D-U --- ---", "1 0 1 0")] // a second tap during the first one's release frame waits its turn
    [InlineData("D-U DH- -H- --U", "1 0 1 0")] // a press held during that frame too
    public void Presses_shorter_than_a_frame_are_never_lost(string frames, string expected)
    {
        var bridge = new InputBridge();
        var seen = new List<string>();
        foreach (string f in frames.Split(' '))
        {
            var frame = new DesktopInputFrame(f[0] == 'D', f[1] == 'H', f[2] == 'U', Vector2.Zero, true, []);
            seen.Add(bridge.Next(frame, [], 1920).PointerPressed ? "1" : "0");
        }

        Assert.Equal(expected, string.Join(' ', seen));
    }

    [Fact]
    public void Pointer_counts_up_from_the_bottom_and_keys_are_held_or_tapped()
    {
        var bridge = new InputBridge();
        var frame = new DesktopInputFrame(false, false, false, new Vector2(100, 300), true, [Keys.Escape]);

        InputSnapshot snapshot = bridge.Next(frame, [Keys.A, Keys.OemTilde], 1920);

        Assert.Equal(new Vector2(100, 1620), snapshot.PointerScreen);
        Assert.True(snapshot.Keys.Contains(Key.A));
        Assert.True(snapshot.Keys.Contains(Key.Escape), "a key tapped between frames is held for this one");
        Assert.False(snapshot.Keys.Contains(Key.B));
    }

    [Fact]
    public void The_wheel_turn_of_a_frame_reaches_that_frames_snapshot_only()
    {
        var bridge = new InputBridge();

        var turned = bridge.Next(new DesktopInputFrame(false, false, false, Vector2.Zero, true, [], wheelNotches: -2f), [], 1920);
        var still = bridge.Next(new DesktopInputFrame(false, false, false, Vector2.Zero, true, []), [], 1920);

        Assert.Equal((-2f, 0f), (turned.ScrollWheel, still.ScrollWheel));
    }
}
