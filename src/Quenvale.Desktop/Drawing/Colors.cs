namespace Quenvale.Desktop.Drawing;

/// <summary>Converts the host's float colours to raylib's bytes (clamped).</summary>
internal static class Colors
{
    /// <summary>The raylib colour of <paramref name="c"/>.</summary>
    public static Raylib_cs.Color ToRaylib(Host.Rendering.Color c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    private static byte Byte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);
}
