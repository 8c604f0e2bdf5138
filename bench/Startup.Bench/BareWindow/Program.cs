using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace BareWindow;

/// <summary>
/// The yardstick for the start-up benchmark: an empty MonoGame window of the game's size that
/// prints "ready" on its first drawn frame and does nothing else.
/// </summary>
internal sealed class Program : Microsoft.Xna.Framework.Game
{
    private readonly GraphicsDeviceManager _graphics;
    private bool _drawn;

    private Program()
    {
        _graphics = new GraphicsDeviceManager(this) { PreferredBackBufferWidth = 540, PreferredBackBufferHeight = 960 };
        Window.Title = "BareWindow";
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(Color.Black);
        base.Draw(gameTime);
        if (!_drawn)
        {
            _drawn = true;
            Console.WriteLine("ready");
            Console.Out.Flush();
        }
    }

    private static void Main()
    {
        using var game = new Program();
        game.Run();
        _ = game._graphics;
    }
}
