using Quenvale.Host.Rendering;
using Raylib_cs;

namespace Quenvale.Desktop.Drawing;

/// <summary>Draws the screen fades over everything the game shows.</summary>
internal static class FadeDrawer
{
    /// <summary>Covers the screen with each visible fade's colour.</summary>
    public static void Draw(RenderList<ScreenFade> fades)
    {
        for (var i = 0; i < fades.Count; i++)
        {
            var color = fades[i].Color;
            if (color.A <= 0.002f) continue;
            Raylib.DrawRectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Colors.ToRaylib(color));
        }
    }
}
