namespace Quenvale.Desktop.Drawing;

/// <summary>How a group of instances is drawn, in drawing order.</summary>
internal enum InstancePass
{
    /// <summary>Outline hulls: enlarged copies showing only their inner faces, flat-coloured, behind the objects they outline.</summary>
    OutlineHull,

    /// <summary>Lit, opaque, back faces culled.</summary>
    Lit,

    /// <summary>Unshaded in full colour, opaque, back faces culled (emissive surfaces: the missiles).</summary>
    Emissive,

    /// <summary>Flat-coloured and two-sided (splats on walls, particles).</summary>
    Flat,

    /// <summary>Lit and see-through: drawn after every opaque pass without writing depth.</summary>
    LitTransparent,

    /// <summary>Flat, two-sided and see-through (fading particles).</summary>
    FlatTransparent,

    /// <summary>Flat halos added onto what is behind them (the glow of emissive surfaces; front faces only, so a halo adds once), drawn last without writing depth.</summary>
    Glow,
}
