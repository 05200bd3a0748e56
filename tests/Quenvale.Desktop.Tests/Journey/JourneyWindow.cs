using System.Diagnostics;
using System.Globalization;
using Quenvale.Desktop.Tests.Executable;

namespace Quenvale.Desktop.Tests.Journey;

/// <summary>
/// One launch of the real game window for a journey: its log read live, clicks, keys and typing
/// through xdotool, screenshots (F12) copied into the journey's folder, the texts on screen (F9),
/// and closing the window as its close button does.
/// </summary>
internal sealed class JourneyWindow : IDisposable
{
    /// <summary>How long one wait for the game may take.</summary>
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(45);

    private readonly Process _process;
    private readonly string _display;
    private readonly string _shots;
    private readonly List<string> _lines = new();
    private readonly object _gate = new();
    // The steps' waits and the tools' waits (screenshots, texts) read the log with cursors of their
    // own, so a line a step waits for is never skipped by a tool reading past it.
    private int _read;
    private int _toolRead;

    public JourneyWindow(string dataDirectory, string shotsFolder, IReadOnlyDictionary<string, string?> environment)
    {
        _display = environment["DISPLAY"]!;
        _shots = shotsFolder;
        _process = QuenvaleProcess.Start(["--data-dir", dataDirectory, "--windowed", "540x960", "--seed", "3"], environment);
        _process.OutputDataReceived += (_, e) => Add(e.Data);
        _process.ErrorDataReceived += (_, e) => Add(e.Data);
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
        _process.StandardInput.Close();
        XDoTool.Run(_display, "windowfocus --sync %1");
    }

    /// <summary>True once the game has ended.</summary>
    public bool HasExited => _process.HasExited;

    /// <summary>Every line the game has written so far.</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (_gate) return _lines.ToList();
        }
    }

    /// <summary>Waits until a line written after the one the previous wait returned matches; returns it.</summary>
    public string WaitFor(Func<string, bool> match, string what, TimeSpan? patience = null) => WaitFor(ref _read, match, what, patience);

    private string WaitFor(ref int cursor, Func<string, bool> match, string what, TimeSpan? patience = null)
    {
        var deadline = DateTime.UtcNow + (patience ?? Patience);
        while (true)
        {
            lock (_gate)
            {
                for (; cursor < _lines.Count; cursor++)
                {
                    if (!match(_lines[cursor])) continue;
                    return _lines[cursor++];
                }
                if (DateTime.UtcNow > deadline || _process.HasExited)
                    throw new Xunit.Sdk.XunitException($"Waited in vain for {what}. The game wrote:\n" + string.Join('\n', _lines.TakeLast(60)));
                Monitor.Wait(_gate, 200);
            }
        }
    }

    /// <summary>Waits for a line containing <paramref name="text"/>.</summary>
    public string WaitFor(string text, TimeSpan? patience = null) => WaitFor(l => l.Contains(text, StringComparison.Ordinal), $"\"{text}\"", patience);

    /// <summary>Clicks at window pixel (<paramref name="at"/>).</summary>
    public void Click((int X, int Y) at) => XDoTool.Run(_display, XDoTool.Click(at.X, at.Y));

    /// <summary>
    /// Presses and releases a key (xdotool's key names: "Escape", "F9", "Left") on the focused window. The key
    /// stays down a quarter of a second: a frame that sees it go down and up again sees no press at all.
    /// </summary>
    public void Key(string key) => XDoTool.Run(_display, Focus, $"keydown {key} sleep 0.25 keyup {key} sleep 0.1");

    /// <summary>Holds a key down until <see cref="Release"/>.</summary>
    public void Hold(string key) => XDoTool.Run(_display, Focus, $"keydown {key}");

    /// <summary>Lets a held key go.</summary>
    public void Release(string key) => XDoTool.Run(_display, $"keyup {key}");

    /// <summary>Types text into the focused field.</summary>
    public void Type(string text) => XDoTool.Run(_display, $"type --delay 120 {text}");

    /// <summary>Keys go to the focused window; without a window manager nothing else gives the game the focus back.</summary>
    private const string Focus = "windowfocus --sync %1";

    /// <summary>Saves what the window shows as <c>NN-name.png</c> in the journey's folder.</summary>
    public void Screenshot(string name)
    {
        StartToolRead();
        Key("F12");
        var line = WaitFor(ref _toolRead, l => l.Contains("Screenshot saved to ", StringComparison.Ordinal), "the screenshot");
        var source = line[(line.IndexOf("Screenshot saved to ", StringComparison.Ordinal) + "Screenshot saved to ".Length)..].Trim();
        var number = Directory.GetFiles(_shots, "*.png").Length + 1;
        File.Copy(source, Path.Combine(_shots, number.ToString("00", CultureInfo.InvariantCulture) + "-" + name + ".png"), overwrite: true);
    }

    /// <summary>The path of the dialog the back control would close, as of the last <see cref="ShownTexts"/> ("none" without one).</summary>
    public string TopmostDialog { get; private set; } = "none";

    /// <summary>The texts on screen now, by their object's path ("Menu Canvas/Header/Orvel"), with the centre of each.</summary>
    public IReadOnlyList<ShownText> ShownTexts()
    {
        StartToolRead();
        Key("F9");
        WaitFor(ref _toolRead, l => l.Contains("Shown texts:", StringComparison.Ordinal), "the texts on screen");
        var texts = new List<ShownText>();
        while (true)
        {
            var line = WaitFor(ref _toolRead, l => l.Contains("Topmost dialog: ", StringComparison.Ordinal) || l.Contains("Shown: ", StringComparison.Ordinal) || l.Contains("Shown texts end.", StringComparison.Ordinal), "the texts on screen");
            if (line.Contains("Shown texts end.", StringComparison.Ordinal)) return texts;
            if (line.Contains("Topmost dialog: ", StringComparison.Ordinal))
            {
                TopmostDialog = line[(line.IndexOf("Topmost dialog: ", StringComparison.Ordinal) + "Topmost dialog: ".Length)..].Trim();
                continue;
            }
            texts.Add(ShownText.Parse(line[(line.IndexOf("Shown: ", StringComparison.Ordinal) + "Shown: ".Length)..]));
        }
    }

    private void StartToolRead()
    {
        lock (_gate) _toolRead = _lines.Count;
    }

    /// <summary>The text shown by the object whose path ends with <paramref name="pathEnd"/>, or null.</summary>
    public string? Shown(string pathEnd) => ShownTexts().LastOrDefault(t => t.Path.EndsWith(pathEnd, StringComparison.Ordinal))?.Text;

    /// <summary>Asks the window to close as its close button does and waits for the game to end; returns the exit code.</summary>
    public int Close()
    {
        var id = XDoTool.Capture(_display, "search --sync --name ^Quenvale$").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
        XCloseRequest.Send(_display, ulong.Parse(id, CultureInfo.InvariantCulture));
        Assert.True(_process.WaitForExit(QuenvaleProcess.Timeout), "The window did not close on the close request.");
        _process.WaitForExit();
        return _process.ExitCode;
    }

    public void Dispose()
    {
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        _process.Dispose();
    }

    private void Add(string? line)
    {
        if (line is null) return;
        lock (_gate)
        {
            _lines.Add(line);
            Monitor.PulseAll(_gate);
        }
    }
}

/// <summary>One text on screen: its object's path, where it is drawn and what it says.</summary>
internal sealed record ShownText(string Path, (int X, int Y) Centre, string Text)
{
    /// <summary>Reads "path [x y w h] = text".</summary>
    public static ShownText Parse(string entry)
    {
        var open = entry.LastIndexOf(" [", entry.IndexOf("] = ", StringComparison.Ordinal), StringComparison.Ordinal);
        var close = entry.IndexOf("] = ", open, StringComparison.Ordinal);
        var box = entry[(open + 2)..close].Split(' ').Select(v => int.Parse(v, CultureInfo.InvariantCulture)).ToArray();
        return new ShownText(entry[..open], (box[0] + box[2] / 2, box[1] + box[3] / 2), entry[(close + 4)..]);
    }
}
