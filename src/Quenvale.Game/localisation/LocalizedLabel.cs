using Quenvale.Host.Scenes;
using Quenvale.Host.UI;

namespace Quenvale.Game.Localisation;

/// <summary>
/// Keeps a label's text on the caption under <see cref="_key"/> in the current language: written
/// whenever the label is shown and whenever the language changes while it is shown.
/// </summary>
public sealed class LocalizedLabel : Component
{
    internal string _key = "";
    internal Label? _label;
    private Action? _refresh;

    /// <summary>The caption's key in the string tables.</summary>
    public string Key => _key;

    /// <summary>Rewrites the label from the current language.</summary>
    public void Refresh()
    {
        if (!SceneObject.IsNullOrDestroyed(_label)) _label!.Text = Translations.Get(_key);
    }

    /// <inheritdoc />
    protected override void OnCreated() => _label ??= GetComponent<Label>();

    /// <inheritdoc />
    protected override void OnEnabled()
    {
        Translations.LanguageChanged += _refresh ??= Refresh;
        Refresh();
    }

    /// <inheritdoc />
    protected override void OnDisabled()
    {
        if (_refresh is not null) Translations.LanguageChanged -= _refresh;
    }
}
