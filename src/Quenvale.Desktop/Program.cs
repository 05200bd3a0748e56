namespace Quenvale.Desktop;

/// <summary>The executable players start.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Quenvale: the window is not built yet; nothing to show.");
        return 0;
    }
}
