/*
 * Carries a finished probe's exit code and output, printable for failure messages.
 */
namespace Desktop.Tests.Support;

internal sealed record ProbeResult(int ExitCode, string Stdout, string Stderr)
{
    public override string ToString() => $"exit {ExitCode}\n--- stdout\n{Stdout}--- stderr\n{Stderr}";
}
