namespace Playtest;

/// <summary>Entry point: see <see cref="PlaytestCommand"/>.</summary>
public static class Program
{
    public static int Main(string[] args) => PlaytestCommand.Run(args, Console.Out, Console.Error);
}
