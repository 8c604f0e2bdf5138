namespace Engine;

/// <summary>Shorthand for the ambient engine's <see cref="DebugLog"/>; falls back to the console.</summary>
public static class Log
{
    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        var ctx = EngineContext.Current;
        if (ctx is not null)
            ctx.Log.Write(level, message);
        else
        {
            try
            {
                Console.WriteLine($"[{level.ToString().ToLowerInvariant()}] {message}");
            }
            catch (Exception ex) when (ex is IOException or ObjectDisposedException)
            {
                // a closed console never stops the game
            }
        }
    }
}
