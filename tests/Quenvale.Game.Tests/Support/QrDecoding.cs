using Quenvale.Host.UI;
using ZXing.QrCode.Internal;

namespace Quenvale.Game.Tests.Support;

/// <summary>Reads a QR code back with an independent decoder, refusing a grid that only reads when mirrored (rows and columns swapped).</summary>
internal static class QrDecoding
{
    public static string Decode(ModuleGrid grid)
    {
        var rows = new bool[grid.Size][];
        for (var row = 0; row < grid.Size; row++)
        {
            rows[row] = new bool[grid.Size];
            for (var column = 0; column < grid.Size; column++) rows[row][column] = grid.IsDark(row, column);
        }
        var result = new Decoder().decode(rows, null) ?? throw new Xunit.Sdk.XunitException("The grid is not a readable QR code.");
        Assert.False(result.Other is QRCodeDecoderMetaData { IsMirrored: true }, "The grid reads only when mirrored.");
        return result.Text;
    }
}
