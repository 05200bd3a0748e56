using Quenvale.Desktop.Cli;
using Quenvale.Desktop.Platform;
using Quenvale.Desktop.Window;
using Quenvale.Host;
using Quenvale.Host.Platform;

namespace Quenvale.Desktop.Tests.Harness;

/// <summary>
/// Runs the real game window over <see cref="HarnessScene"/> instead of the game's scenes, so the
/// window tests can click and type into a layout they know. Started as a process
/// (<c>dotnet exec Quenvale.Desktop.Tests.dll window-harness DATA_DIR SCREENSHOT SECONDS</c>;
/// <c>sphere-harness</c> in its place draws <see cref="SphereScene"/>); the test runner never calls this entry point.
/// </summary>
public static class HarnessProgram
{
    public const string Command = "window-harness";

    public const string SphereCommand = "sphere-harness";

    public static int Main(string[] args)
    {
        if (args.Length != 4 || args[0] is not (Command or SphereCommand))
        {
            Console.Error.WriteLine($"usage: {Command}|{SphereCommand} DATA_DIR SCREENSHOT.png SECONDS");
            return 2;
        }
        if (DisplayCheck.WhyNoWindow(Environment.GetEnvironmentVariable) is { } noWindow)
        {
            Console.Error.WriteLine(noWindow);
            return 1;
        }
        var font = FontLocator.Locate(null, FontLocator.DefaultFolders(), out var error);
        if (font is null)
        {
            Console.Error.WriteLine(error);
            return 1;
        }
        var log = new DebugLog();
        log.AddSink(new ConsoleLogSink());
        var mainThread = new MainThreadQueue();
        var desktop = DesktopPlatform.Create(args[1], log, mainThread, new DesktopPlatformOptions { LogToFile = false });
        using var session = new DesktopSession(new GameHost(new HostOptions { Platform = desktop.Platform, Log = log, MainThread = mainThread }), desktop);
        if (args[0] == SphereCommand) SphereScene.Register(session.Host);
        else HarnessScene.Register(session.Host);
        session.Host.Scenes.LoadScene(HarnessScene.BuildIndex);
        var seconds = double.Parse(args[3], System.Globalization.CultureInfo.InvariantCulture);
        var setup = new WindowSetup(Task.FromResult(WindowLaunch.Go(font)), (540, 960), null, args[2], seconds);
        return new GameWindow(Task.FromResult(new PreparedSession(session, null)), setup, Console.Error).Run();
    }
}
