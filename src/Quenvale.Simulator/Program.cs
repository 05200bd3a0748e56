namespace Quenvale.SimulateTool;

/// <summary>
/// <c>quenvale-simulate</c>: the balance simulator on its own, headless, with the command line and the
/// output of <c>quenvale simulate</c> (the same command's code). The word "simulate" may come first,
/// as a worker process started by the command is given it.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "simulate") args = args[1..];
        return Quenvale.Desktop.SimulateCommand.Run(args, Console.Out, Console.Error);
    }
}
