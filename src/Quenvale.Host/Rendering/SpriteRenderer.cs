using System.Numerics;
using Quenvale.Host.Scenes;

namespace Quenvale.Host.Rendering;

/// <summary>
/// A flat picture in the world (a splat on a wall): a named sprite, tinted, <see cref="Size"/> world
/// units wide and high before the transform's scale, lying in the object's local x–y plane and drawn
/// from both sides (turn the object's forward axis along a wall's normal to lay it on the wall).
/// Listed in <see cref="RenderRegistry.Sprites"/> while enabled and active.
/// </summary>
/// <remarks>Main thread only.</remarks>
public sealed class SpriteRenderer : Component, IColored
{
    internal int RenderSlot = -1;

    /// <summary>Name of the sprite image; null draws a plain square of <see cref="Color"/>.</summary>
    public string? SpriteName { get; set; }

    /// <summary>Tint multiplied with the sprite.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Width and height in world units, before the transform's scale.</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    /// <inheritdoc />
    protected override void OnEnabled() => Host.Render.Sprites.Add(this);

    // A copy made ahead will be listed once handed out.
    internal override void PrepareKeptParts() => Host.Render.Sprites.MakeRoomForOneMore();

    /// <inheritdoc />
    protected override void OnDisabled() => Host.Render.Sprites.Remove(this);
}
