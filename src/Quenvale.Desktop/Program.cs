namespace Quenvale.Desktop;

/// <summary>
/// The <c>quenvale</c> executable: with no command it opens the game window; <c>simulate</c> plays
/// levels headlessly and prints what happened; <c>notify</c> shows one desktop notification (a reminder due after the game closed).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        Window.StartTimeline.Mark("main");
        if (args.Length > 0 && args[0] == "simulate")
            return SimulateCommand.Run(args[1..], Console.Out, Console.Error);
        if (args.Length > 0 && args[0] == "notify")
            return NotifyCommand.Run(args[1..], Console.Error);
        return WindowCommand.Run(args, Console.Out, Console.Error);
    }
}
