namespace Quenvale.Desktop;

/// <summary>The headless <c>simulate</c> command (not available yet).</summary>
internal static class SimulateCommand
{
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        stderr.WriteLine("quenvale simulate: no levels exist yet.");
        return 2;
    }
}
