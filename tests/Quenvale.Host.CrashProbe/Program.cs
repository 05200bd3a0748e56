using Quenvale.Host;
using Quenvale.Host.Storage;

namespace Quenvale.Host.CrashProbe;

/// <summary>
/// Saves the preference store and the save file over and over, one generation after another, until
/// it is killed. Each generation stores the generation number under every key (and a large string, so
/// a write takes long enough to be interrupted), saves, and then prints the number on its own line.
/// A later run continues from the generation it finds.
/// </summary>
/// <remarks>Usage: <c>Quenvale.Host.CrashProbe &lt;data folder&gt;</c>.</remarks>
public static class Program
{
    public const int IntKeys = 40;
    public const int PaddingLength = 64 * 1024;

    public static int Main(string[] args)
    {
        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: Quenvale.Host.CrashProbe <data folder>");
            return 2;
        }
        var log = new DebugLog();
        log.AddSink(new ConsoleLogSink());
        var preferences = new FilePreferenceStore(args[0], log);
        var saveFile = new FileSaveFileStore(args[0], log);
        var padding = new string('x', PaddingLength);

        for (var generation = preferences.GetInt("generation") + 1; ; generation++)
        {
            for (var k = 0; k < IntKeys; k++) preferences.SetInt($"k{k}", generation);
            preferences.SetFloat("f", generation + 0.5f);
            preferences.SetString("s", $"gen-{generation}:{padding}");
            preferences.SetInt("generation", generation);
            preferences.Save();

            saveFile.SetInt("a", generation);
            saveFile.SetInt("b", generation);
            saveFile.SetInt("c", generation);
            Console.Out.WriteLine(generation);
            Console.Out.Flush();
        }
    }
}
