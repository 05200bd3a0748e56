using Quenvale.Host.Scenes;
using Quenvale.Host.UI;

namespace Quenvale.Game.Shell;

/// <summary>
/// A typewriter effect: at start it takes the label's text and empties the label, then writes the
/// text back one character at a time, at most one per frame, every <see cref="delayBetweenCharacters"/> seconds.
/// </summary>
/// <remarks>
/// The host has one kind of label, so the plain and the text-package label of the original pair are
/// the same type here; the first present one is used. The time left over when a character is added
/// is dropped, so a long frame still adds only one character.
/// </remarks>
public sealed class TextAnimation : Component
{
    /// <summary>Seconds between two characters.</summary>
    public float delayBetweenCharacters = 0.05f;

    /// <summary>The label written to (first choice).</summary>
    public Label? textComponent;

    /// <summary>The label written to when <see cref="textComponent"/> is absent.</summary>
    public Label? textmeshComponent;

    /// <summary>The whole text.</summary>
    public string fullText = "";

    /// <summary>The text written so far.</summary>
    public string currentText = "";

    /// <summary>Seconds since the last character.</summary>
    public float timeElapsed;

    /// <summary>Index of the next character.</summary>
    public int characterIndex;

    private Label? Target => textComponent ?? textmeshComponent;

    /// <inheritdoc />
    protected override void OnStarted()
    {
        if (Target is not { } label) return;
        fullText = label.Text;
        label.Text = "";
    }

    /// <inheritdoc />
    protected override void OnFrame()
    {
        if (Target is not { } label) return;
        if (currentText == fullText || characterIndex >= fullText.Length) return;
        timeElapsed += Clock.DeltaTime;
        if (timeElapsed <= delayBetweenCharacters) return;
        timeElapsed = 0f;
        currentText += fullText[characterIndex];
        characterIndex++;
        label.Text = currentText;
    }
}
