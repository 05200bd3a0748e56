using Quenvale.Host.Rendering;

namespace Quenvale.Host.UI;

/// <summary>
/// A square grid of dark and light modules (a QR code) drawn in the largest square that fits its
/// widget's rectangle, centred, with a light margin of <see cref="QuietZone"/> modules around it
/// that a camera needs to find the code. <see cref="Graphic.Color"/> is the light colour,
/// <see cref="DarkColor"/> the dark one. Empty (nothing drawn) until modules are set.
/// </summary>
public sealed class ModuleGrid : Graphic
{
    private bool[] _modules = [];

    /// <summary>The colour of dark modules; default black.</summary>
    public Color DarkColor { get; set; } = Color.Black;

    /// <summary>Light modules drawn around the grid on every side; default 4.</summary>
    public int QuietZone { get; set; } = 4;

    /// <summary>Modules per side (0 when empty).</summary>
    public int Size { get; private set; }

    /// <summary>True when the module in <paramref name="row"/> (from the top) and <paramref name="column"/> (from the left) is dark.</summary>
    public bool IsDark(int row, int column) => _modules[row * Size + column];

    /// <summary>Replaces the modules: <paramref name="modules"/> holds <paramref name="size"/> rows of <paramref name="size"/>, top row first.</summary>
    /// <exception cref="ArgumentException">The array does not hold size × size modules.</exception>
    public void SetModules(bool[] modules, int size)
    {
        ArgumentNullException.ThrowIfNull(modules);
        if (size < 0 || modules.Length != size * size) throw new ArgumentException("The modules must be size × size.", nameof(modules));
        _modules = (bool[])modules.Clone();
        Size = size;
    }
}
