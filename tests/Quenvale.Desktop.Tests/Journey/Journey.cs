using System.Globalization;
using Quenvale.Desktop.Tests.Executable;

namespace Quenvale.Desktop.Tests.Journey;

/// <summary>
/// A player's journey through the real executable: a list of named steps, one per screen, run in
/// order over one data folder. After each step the window's picture is saved as
/// <c>NN-step.png</c> in <see cref="ShotsFolder"/> (beside the test assembly, kept after the run),
/// and a step that fails is reported by its name. Values a later step checks (a balance, a level)
/// are carried in <see cref="Facts"/>.
/// </summary>
internal sealed class Journey : IDisposable
{
    private readonly IReadOnlyDictionary<string, string?> _environment;
    private readonly List<JourneyWindow> _windows = new();

    public Journey(IReadOnlyDictionary<string, string?> environment)
    {
        _environment = environment;
        DataDirectory = Directory.CreateTempSubdirectory("quenvale-journey-").FullName;
        ShotsFolder = Path.Combine(AppContext.BaseDirectory, "journey");
        if (Directory.Exists(ShotsFolder)) Directory.Delete(ShotsFolder, recursive: true);
        Directory.CreateDirectory(ShotsFolder);
    }

    /// <summary>The game's data folder for every launch of the journey.</summary>
    public string DataDirectory { get; }

    /// <summary>Where the screenshots go.</summary>
    public string ShotsFolder { get; }

    /// <summary>What earlier steps found, for later ones.</summary>
    public Dictionary<string, string> Facts { get; } = new(StringComparer.Ordinal);

    /// <summary>The window of the current launch.</summary>
    public JourneyWindow Window => _windows.Count > 0 && _windows[^1] is { } w ? w : throw new InvalidOperationException("The game has not been started.");

    /// <summary>Starts the game (again) over the journey's data folder.</summary>
    public JourneyWindow Launch()
    {
        var window = new JourneyWindow(DataDirectory, ShotsFolder, _environment);
        _windows.Add(window);
        return window;
    }

    /// <summary>An integer fact.</summary>
    public int Number(string fact) => int.Parse(Facts[fact], CultureInfo.InvariantCulture);

    /// <summary>Runs the steps in order; each one ends with a screenshot (unless the game has just been closed).</summary>
    public void Run(params (string Name, Action<Journey> Step)[] steps)
    {
        foreach (var (name, step) in steps)
        {
            try
            {
                step(this);
                if (_windows.Count > 0 && !Window.HasExited) Window.Screenshot(name);
            }
            catch (Exception e) when (e is not JourneyStepException)
            {
                // What the window showed when the step failed, for whoever reads the failure.
                try
                {
                    if (_windows.Count > 0 && !Window.HasExited) Window.Screenshot(name + "-failed");
                }
                catch (Exception shotFailure) when (shotFailure is Xunit.Sdk.XunitException or IOException or TimeoutException or InvalidOperationException)
                {
                }
                if (_windows.Count > 0) File.WriteAllLines(Path.Combine(ShotsFolder, name + "-failed.log"), Window.Lines);
                throw new JourneyStepException(name, e);
            }
        }
        foreach (var window in _windows) AssertNoExceptionLogged(window);
    }

    /// <summary>Fails when a launch's log names an exception.</summary>
    public static void AssertNoExceptionLogged(JourneyWindow window)
    {
        var thrown = window.Lines.Where(l => l.Contains("Exception", StringComparison.Ordinal)).ToList();
        Assert.True(thrown.Count == 0, "The game logged exceptions:\n" + string.Join('\n', thrown));
    }

    public void Dispose()
    {
        foreach (var window in _windows) window.Dispose();
        try
        {
            Directory.Delete(DataDirectory, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>A journey step failed; the message names it.</summary>
internal sealed class JourneyStepException(string step, Exception inner) : Exception($"Journey step '{step}' failed: {inner.Message}", inner);
