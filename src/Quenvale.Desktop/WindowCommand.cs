namespace Quenvale.Desktop;

/// <summary>Opens the game window (not available yet: prints what it would do).</summary>
internal static class WindowCommand
{
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        stdout.WriteLine("Quenvale: the window is not built yet; nothing to show.");
        return 0;
    }
}
