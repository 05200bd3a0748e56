using Quenvale.Host.Scenes;

namespace Quenvale.Host.Rendering;

/// <summary>
/// Marks the mesh renderers of this object and its children for an outline of <see cref="Color"/>,
/// <see cref="Width"/> pixels wide, which the window draws around their silhouette. Switch it with
/// <see cref="Component.Enabled"/>. Listed in <see cref="RenderRegistry.Outlines"/> while enabled and active.
/// </summary>
/// <remarks>Main thread only.</remarks>
public sealed class Outline : Component, IColored
{
    internal int RenderSlot = -1;

    /// <summary>Outline colour.</summary>
    public Color Color { get; set; } = Color.Black;

    /// <summary>Outline width in screen pixels.</summary>
    public float Width { get; set; } = 4f;

    /// <inheritdoc />
    protected override void OnEnabled() => Host.Render.Outlines.Add(this);

    /// <inheritdoc />
    protected override void OnDisabled() => Host.Render.Outlines.Remove(this);
}
