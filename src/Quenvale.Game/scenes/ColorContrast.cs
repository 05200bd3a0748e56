using Quenvale.Host.Rendering;

namespace Quenvale.Game.Scenes;

/// <summary>
/// Keeps a colour readable against a backdrop: contrast is the ratio of relative luminances (as
/// accessibility guidelines measure it, 1 to 21), and a colour too close to its backdrop is
/// lightened (or, when lightening cannot reach the ratio, darkened) just enough.
/// </summary>
internal static class ColorContrast
{
    /// <summary>The contrast ratio of two colours, 1 (the same) to 21 (black on white).</summary>
    public static float Ratio(Color a, Color b)
    {
        var la = Luminance(a);
        var lb = Luminance(b);
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    /// <summary><paramref name="color"/> itself when it has <paramref name="minimum"/> contrast with <paramref name="backdrop"/>, else the nearest lighter (or darker) shade that has it.</summary>
    public static Color AwayFrom(Color color, Color backdrop, float minimum)
    {
        if (Ratio(color, backdrop) >= minimum) return color;
        var towards = Ratio(Color.White, backdrop) >= minimum ? Color.White : Color.Black;
        for (var step = 1; step <= 40; step++)
        {
            var shade = Color.Lerp(color, towards, step / 40f).WithAlpha(color.A);
            if (Ratio(shade, backdrop) >= minimum) return shade;
        }
        return towards.WithAlpha(color.A);
    }

    private static float Luminance(Color c) => 0.2126f * Linear(c.R) + 0.7152f * Linear(c.G) + 0.0722f * Linear(c.B);

    private static float Linear(float channel) => channel <= 0.04045f ? channel / 12.92f : MathF.Pow((channel + 0.055f) / 1.055f, 2.4f);
}
