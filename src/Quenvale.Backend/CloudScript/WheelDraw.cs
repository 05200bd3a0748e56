using System.Security.Cryptography;
using Quenvale.Backend.Configuration;

namespace Quenvale.Backend.CloudScript;

/// <summary>
/// Picks the piece of a spin. The controlled draw takes r uniformly from 0 to 99 and the first
/// piece whose cumulative chance is at least r (so chances 40, 70, 90, 100, … give 41, 30, 20 and
/// 9 percent to the first four pieces); the uniform draw gives every piece 1 in 8.
/// </summary>
internal static class WheelDraw
{
    /// <summary>
    /// The piece index for <paramref name="pieces"/> (by their chances when <paramref name="controlled"/>), with
    /// <paramref name="nextInt"/> giving a uniform whole number from its first argument up to (not including) its second.
    /// </summary>
    public static int Pick(IReadOnlyList<WheelPiece> pieces, bool controlled, Func<int, int, int> nextInt)
    {
        if (!controlled) return nextInt(0, pieces.Count);
        var r = nextInt(0, 100);
        for (var i = 0; i < pieces.Count; i++)
        {
            if (pieces[i].Chance >= r) return i;
        }
        // The settings check makes the last threshold at least 99, so this is never reached.
        return pieces.Count - 1;
    }

    /// <summary>A draw the player cannot predict.</summary>
    public static int Pick(WheelOptions wheel) => Pick(wheel.EffectivePieces, wheel.ControlledDraw, RandomNumberGenerator.GetInt32);
}
