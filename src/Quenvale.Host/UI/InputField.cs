using System.Text;

namespace Quenvale.Host.UI;

/// <summary>Editing keys the window forwards to the focused <see cref="InputField"/>.</summary>
public enum UiKey
{
    /// <summary>Deletes the character before the caret.</summary>
    Backspace,

    /// <summary>Deletes the character after the caret.</summary>
    Delete,

    /// <summary>Ends the edit (raises <see cref="InputField.EndEdit"/>) and drops the focus.</summary>
    Enter,

    /// <summary>Moves the caret one character left.</summary>
    Left,

    /// <summary>Moves the caret one character right.</summary>
    Right,

    /// <summary>Moves the caret to the start.</summary>
    Home,

    /// <summary>Moves the caret to the end.</summary>
    End,
}

/// <summary>
/// A single-line text entry. A press on it while interactable gives it the keyboard focus; the
/// window's typed characters, editing keys and paste (from the host clipboard) then edit
/// <see cref="Text"/> at the caret. Enter, Escape or a press elsewhere ends the edit.
/// </summary>
/// <remarks>
/// <para>Shows <see cref="Text"/> in <see cref="TextLabel"/> and enables <see cref="PlaceholderLabel"/>
/// (showing <see cref="Placeholder"/>) only while the text is empty; the window draws the caret in the
/// text label of <see cref="UiSystem.FocusedInput"/> at <see cref="CaretPosition"/>.</para>
/// <para>Typed and pasted text drops control characters (line breaks included) and is cut at
/// <see cref="CharacterLimit"/> without splitting a surrogate pair. The caret goes to the end of the
/// text when the field gains the focus (headless hosts have no text measurement to place it by the pointer).
/// Disabling the field while focused drops the focus without an end-edit event: the edit is abandoned.</para>
/// <para>Main thread only.</para>
/// </remarks>
public sealed class InputField : Selectable
{
    private string _text = "";
    private string _placeholder = "";
    private int _characterLimit;
    private int _caret;

    /// <summary>Raised with the new text after every change of <see cref="Text"/> (typing, deleting, paste or code). Not copied with templates.</summary>
    public event Action<string>? ValueChanged;

    /// <summary>Raised with the text when an edit ends: Enter, Escape, a press elsewhere or <see cref="Unfocus"/>. Not copied with templates.</summary>
    public event Action<string>? EndEdit;

    /// <summary>The text, never null; setting it cuts it at the character limit and raises <see cref="ValueChanged"/> when it differs.</summary>
    public string Text
    {
        get => _text;
        set => Replace(Limit(value ?? ""), Math.Min(_caret, (value ?? "").Length), notify: true);
    }

    /// <summary>The hint shown while the text is empty.</summary>
    public string Placeholder
    {
        get => _placeholder;
        set
        {
            _placeholder = value ?? "";
            ShowText();
        }
    }

    /// <summary>The most characters (UTF-16 units) the text may hold; 0 or less means no limit.</summary>
    public int CharacterLimit
    {
        get => _characterLimit;
        set
        {
            _characterLimit = value;
            if (_characterLimit > 0 && _text.Length > _characterLimit) Text = _text;
        }
    }

    /// <summary>The label that shows the text; optional.</summary>
    public Label? TextLabel { get; set; }

    /// <summary>The label that shows the placeholder; optional.</summary>
    public Label? PlaceholderLabel { get; set; }

    /// <summary>True while the field has the keyboard focus.</summary>
    public bool IsFocused => SceneObject.Host is { } host && ReferenceEquals(host.Ui.FocusedInput, this);

    /// <summary>The caret's index in <see cref="Text"/>, 0 to its length.</summary>
    public int CaretPosition
    {
        get => _caret;
        set => _caret = Math.Clamp(value, 0, _text.Length);
    }

    /// <summary>Sets the text (cut at the limit) without raising <see cref="ValueChanged"/>.</summary>
    public void SetTextWithoutNotify(string text) => Replace(Limit(text ?? ""), _caret, notify: false);

    /// <summary>Gives the field the keyboard focus (ending another field's edit) if it is interactable, enabled and active.</summary>
    public void Focus()
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        Host.Ui.SetFocus(this);
    }

    /// <summary>Ends the edit: drops the focus and raises <see cref="EndEdit"/>. Nothing happens when the field is not focused.</summary>
    public void Unfocus()
    {
        if (IsFocused) Host.Ui.SetFocus(null);
    }

    internal void FocusGained() => _caret = _text.Length;

    internal void RaiseEndEdit() => EndEdit?.Invoke(_text);

    /// <summary>Inserts typed or pasted text at the caret.</summary>
    internal void Insert(ReadOnlySpan<char> typed)
    {
        var room = _characterLimit > 0 ? _characterLimit - _text.Length : int.MaxValue;
        if (room <= 0) return;
        var clean = new StringBuilder(Math.Min(typed.Length, room));
        foreach (var c in typed)
        {
            if (char.IsControl(c)) continue;
            clean.Append(c);
        }
        var length = Math.Min(clean.Length, room);
        if (length > 0 && length < clean.Length && char.IsHighSurrogate(clean[length - 1])) length--;
        if (length == 0) return;
        var insert = clean.ToString(0, length);
        Replace(_text.Insert(_caret, insert), _caret + insert.Length, notify: true);
    }

    /// <summary>Applies an editing key other than Enter.</summary>
    internal void Apply(UiKey key)
    {
        switch (key)
        {
            case UiKey.Backspace when _caret > 0:
                var back = _caret >= 2 && char.IsLowSurrogate(_text[_caret - 1]) && char.IsHighSurrogate(_text[_caret - 2]) ? 2 : 1;
                Replace(_text.Remove(_caret - back, back), _caret - back, notify: true);
                break;
            case UiKey.Delete when _caret < _text.Length:
                var forward = _caret + 1 < _text.Length && char.IsHighSurrogate(_text[_caret]) && char.IsLowSurrogate(_text[_caret + 1]) ? 2 : 1;
                Replace(_text.Remove(_caret, forward), _caret, notify: true);
                break;
            case UiKey.Left:
                _caret = Math.Max(0, _caret - (_caret >= 2 && char.IsLowSurrogate(_text[_caret - 1]) ? 2 : 1));
                break;
            case UiKey.Right:
                _caret = Math.Min(_text.Length, _caret + (_caret + 1 < _text.Length && char.IsHighSurrogate(_text[_caret]) ? 2 : 1));
                break;
            case UiKey.Home:
                _caret = 0;
                break;
            case UiKey.End:
                _caret = _text.Length;
                break;
        }
    }

    private protected override void OnControlEnabled() => ShowText();

    private protected override void OnControlDisabled()
    {
        if (IsFocused) Host.Ui.DropFocus();
    }

    private protected override void OnInteractableChanged()
    {
        if (!Interactable && IsFocused) Host.Ui.DropFocus();
    }

    private protected override void OnPressed(in PointerEvent e) => Focus();

    private string Limit(string text)
    {
        if (_characterLimit <= 0 || text.Length <= _characterLimit) return text;
        var length = char.IsHighSurrogate(text[_characterLimit - 1]) ? _characterLimit - 1 : _characterLimit;
        return text[..length];
    }

    private void Replace(string text, int caret, bool notify)
    {
        var changed = !string.Equals(text, _text, StringComparison.Ordinal);
        _text = text;
        _caret = Math.Clamp(caret, 0, text.Length);
        ShowText();
        if (changed && notify) ValueChanged?.Invoke(_text);
    }

    private void ShowText()
    {
        if (TextLabel is not null) TextLabel.Text = _text;
        if (PlaceholderLabel is not null)
        {
            PlaceholderLabel.Text = _placeholder;
            PlaceholderLabel.Enabled = _text.Length == 0;
        }
    }
}
