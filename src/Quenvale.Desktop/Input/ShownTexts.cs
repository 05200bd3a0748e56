using System.Globalization;
using System.Text;
using Quenvale.Game.Shell;
using Quenvale.Host;
using Quenvale.Host.Scenes;
using Quenvale.Host.UI;

namespace Quenvale.Desktop.Input;

/// <summary>
/// Writes every text the UI draws this frame to the log, one line each with its object's path and its
/// rectangle in window pixels ("Shown: Menu Canvas/Header/Orvel [320 18 250 60] = 1.00 ovl"), between a
/// start and an end line, the last of them naming the dialog the back control would close: what a tester or a
/// scripted journey reads to know what the player sees and where.
/// </summary>
internal static class ShownTexts
{
    /// <summary>The line before the texts.</summary>
    public const string Start = "Shown texts:";

    /// <summary>The line after the texts.</summary>
    public const string End = "Shown texts end.";

    /// <summary>The prefix of each text's line.</summary>
    public const string Prefix = "Shown: ";

    /// <summary>The prefix of the line naming the dialog the back control would close ("none" without one).</summary>
    public const string DialogPrefix = "Topmost dialog: ";

    /// <summary>Logs the texts of every enabled canvas, back to front.</summary>
    public static void Log(GameHost host)
    {
        host.Log.Info(Start);
        var canvases = host.Ui.Canvases;
        for (var c = 0; c < canvases.Count; c++)
        {
            var drawn = canvases[c].DrawList;
            for (var i = 0; i < drawn.Count; i++)
            {
                if (drawn[i] is not Label { Text.Length: > 0 } label) continue;
                var r = label.Widget.ScreenRect;
                host.Log.Info(string.Create(CultureInfo.InvariantCulture,
                    $"{Prefix}{PathOf(label.SceneObject)} [{(int)r.X} {(int)r.Y} {(int)r.Width} {(int)r.Height}] = {label.Text.Replace('\n', ' ')}"));
            }
        }
        var navigators = new List<BackNavigator>();
        host.Scenes.FindComponents(navigators);
        var top = navigators.Count > 0 ? navigators[^1].Topmost() : null;
        host.Log.Info(DialogPrefix + (top is null ? "none" : PathOf(top.SceneObject)));
        host.Log.Info(End);
    }

    private static string PathOf(SceneObject obj)
    {
        var names = new List<string>();
        for (var t = obj.Transform; t is not null; t = t.Parent) names.Add(t.SceneObject.Name);
        names.Reverse();
        return new StringBuilder().AppendJoin('/', names).ToString();
    }
}
