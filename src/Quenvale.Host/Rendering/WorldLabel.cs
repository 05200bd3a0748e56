using Quenvale.Host.Scenes;

namespace Quenvale.Host.Rendering;

/// <summary>
/// Text shown in the world at the object's position (the hit points over an enemy), centred and
/// turned to face the camera. Listed in <see cref="RenderRegistry.Labels"/> while enabled and active.
/// </summary>
/// <remarks>Main thread only.</remarks>
public sealed class WorldLabel : Component, IColored
{
    internal int RenderSlot = -1;
    private NumberText _text;

    /// <summary>The text; empty shows nothing.</summary>
    public string Text
    {
        get => _text.Get();
        set => _text.Set(value);
    }

    /// <summary>Shows a whole number in invariant digits, without making a new text each time it changes (see <see cref="NumberText"/>).</summary>
    public void SetNumber(int number) => _text.SetNumber(number);

    /// <summary>Height of a line of text, world units, before the transform's scale.</summary>
    public float FontSize { get; set; } = 0.5f;

    /// <summary>Text colour.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>True turns the text towards the camera every frame; false keeps the object's own rotation (text in its local x–y plane).</summary>
    public bool FacesCamera { get; set; } = true;

    /// <inheritdoc />
    protected override void OnEnabled() => Host.Render.Labels.Add(this);

    /// <inheritdoc />
    protected override void OnDisabled() => Host.Render.Labels.Remove(this);
}
