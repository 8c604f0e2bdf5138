namespace Engine.Rendering;

/// <summary>
/// The game's screen in pixels (the letterboxed area on desktop) and the safe area within it
/// (x, y from the bottom-left, width, height).
/// </summary>
public readonly record struct ScreenInfo(int Width, int Height, float SafeX, float SafeY, float SafeWidth, float SafeHeight)
{
    public static ScreenInfo Of(int width, int height) => new(width, height, 0, 0, width, height);

    public float Aspect => Height == 0 ? 1f : (float)Width / Height;
}
