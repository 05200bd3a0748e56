namespace Quenvale.Host.Rendering;

/// <summary>
/// Anything with one colour that can be read and written: materials, sprites, labels, the screen
/// fade, UI images. Colour tweens (<see cref="Tweens.TweenRunner.Color"/>) act through it.
/// </summary>
public interface IColored
{
    /// <summary>The colour (RGBA, components normally in [0, 1]).</summary>
    Color Color { get; set; }
}
