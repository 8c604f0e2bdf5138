namespace Engine.Bench;

internal static class Program
{
    private static int Main()
    {
        Console.WriteLine("benchmarks are being written");
        return 0;
    }
}
