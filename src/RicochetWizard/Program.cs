namespace RicochetWizard;

internal static class Program
{
    private static int Main(string[] args)
    {
        _ = args;
        Console.WriteLine("Ricochet Wizard: the desktop host is not wired up yet.");
        return 0;
    }
}
