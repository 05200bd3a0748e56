using System.Numerics;

namespace Quenvale.Desktop.Drawing;

/// <summary>
/// The one light every lit surface is shaded by: a directional light (its travel direction in
/// drawing space, normalised) over an ambient term, colours 0–1 per channel.
/// </summary>
internal readonly record struct SceneLight(Vector3 Direction, Vector3 Color, Vector3 Ambient)
{
    /// <summary>From above, a little from the left and behind the camera, so shapes read as 3D.</summary>
    public static SceneLight Default { get; } = new(Vector3.Normalize(new Vector3(-0.4f, -1f, 0.6f)), new Vector3(0.75f), new Vector3(0.38f));
}
