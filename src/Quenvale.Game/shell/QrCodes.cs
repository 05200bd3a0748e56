using QRCoder;
using Quenvale.Host.UI;

namespace Quenvale.Game.Shell;

/// <summary>QR codes of links, for a phone's camera to read off the window (the desktop's stand-in for handing a link to a phone).</summary>
public static class QrCodes
{
    /// <summary>
    /// The modules of <paramref name="text"/>'s QR code (error correction M), without the quiet zone:
    /// <paramref name="size"/> rows of <paramref name="size"/>, top row first, true for dark.
    /// </summary>
    public static bool[] Encode(string text, out int size)
    {
        using var generator = new QRCodeGenerator();
        using var data = generator.CreateQrCode(text ?? "", QRCodeGenerator.ECCLevel.M);
        // The library's matrix carries a 4-module quiet zone on each side; the grid draws its own.
        const int quiet = 4;
        size = data.ModuleMatrix.Count - 2 * quiet;
        var modules = new bool[size * size];
        for (var row = 0; row < size; row++)
        {
            var line = data.ModuleMatrix[row + quiet];
            for (var column = 0; column < size; column++) modules[row * size + column] = line[column + quiet];
        }
        return modules;
    }

    /// <summary>Shows <paramref name="text"/>'s QR code in <paramref name="grid"/>.</summary>
    public static void Show(ModuleGrid grid, string text)
    {
        var modules = Encode(text, out var size);
        grid.SetModules(modules, size);
    }
}
