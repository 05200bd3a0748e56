using Quenvale.Game.Contracts;
using Quenvale.Host.Rendering;

namespace Quenvale.Game.Scenes;

/// <summary>The materials of one game scene: level themes, gun looks, effects (enemy looks: <see cref="Quenvale.Game.Scenes.EnemyLooks"/>).</summary>
internal sealed class Palette
{
    public Material Neutral { get; } = new("Gun neutral", Color.FromHex("#B8BEC6"));
    public Material Metal { get; } = new("Gun metal", Color.FromHex("#3A3F47"));
    public Material Wall { get; } = new("Wall", Color.FromHex("#E9E4D8"));
    public Material Absorber { get; } = new("Absorber", Color.FromHex("#20202A"));
    public Material PathMark { get; } = new("Path", Color.FromHex("#F3EBD2"));
    public Material Player { get; } = new("Player", Color.FromHex("#FFFFFF"));

    /// <summary>The bright materials of rainbow missiles.</summary>
    public IReadOnlyList<Material> RainbowMissiles { get; } = Glowing(Ramp("Rainbow missile", "#FF1744", "#FFEA00", "#00E676", "#2979FF", "#D500F9"));

    /// <summary>The accent of a level colour (gun looks, missiles, win particles).</summary>
    public Material Accent(LevelColor color) => color switch
    {
        LevelColor.Green => _green,
        LevelColor.GreenDark => _greenDark,
        LevelColor.Blue => _blue,
        LevelColor.Pink => _pink,
        _ => Neutral,
    };

    /// <summary>Contrast every missile keeps against the floor it flies over.</summary>
    public const float MissileContrast = 2.5f;

    /// <summary>
    /// The missile of a level colour: the colour's accent, lightened where it is too close to the
    /// colour's floor (the dark green missiles vanished on the dark green floor).
    /// </summary>
    public Material Missile(LevelColor color) => new(Accent(color).Name + " missile", ColorContrast.AwayFrom(Accent(color).Color, Floor(color).Color, MissileContrast)) { Emissive = true };

    /// <summary>The neutral gun's missile, kept readable on the neutral floor.</summary>
    public Material NeutralMissile() => new("Neutral missile", ColorContrast.AwayFrom(Neutral.Color, Wall.Color, MissileContrast)) { Emissive = true };

    /// <summary>The floor of a level colour.</summary>
    public Material Floor(LevelColor color) => color switch
    {
        LevelColor.Green => _greenFloor,
        LevelColor.GreenDark => _greenDarkFloor,
        LevelColor.Blue => _blueFloor,
        LevelColor.Pink => _pinkFloor,
        _ => Wall,
    };

    private readonly Material _green = new("Green", Color.FromHex("#66BB6A"));
    private readonly Material _greenDark = new("Dark green", Color.FromHex("#1B5E20"));
    private readonly Material _blue = new("Blue", Color.FromHex("#1E88E5"));
    private readonly Material _pink = new("Pink", Color.FromHex("#EC407A"));
    private readonly Material _greenFloor = new("Green floor", Color.FromHex("#A5D6A7"));
    private readonly Material _greenDarkFloor = new("Dark green floor", Color.FromHex("#4E7D52"));
    private readonly Material _blueFloor = new("Blue floor", Color.FromHex("#90CAF9"));
    private readonly Material _pinkFloor = new("Pink floor", Color.FromHex("#F8BBD0"));

    // Missiles give off their own light: the window draws them bright, with a glow.
    private static Material[] Glowing(Material[] materials)
    {
        foreach (var m in materials) m.Emissive = true;
        return materials;
    }

    private static Material[] Ramp(string name, params string[] hex)
    {
        var ramp = new Material[hex.Length];
        for (var i = 0; i < hex.Length; i++) ramp[i] = new Material($"{name} {i}", Color.FromHex(hex[i]));
        return ramp;
    }
}
