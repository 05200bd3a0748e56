/*
 * Drives a text field with simulated taps, keys, typed characters and pastes, and checks its text,
 * focus and events. The constructor builds a 300 × 60 field at the origin with a text and a hint
 * label, records the field's events in two lists and adds a button elsewhere to press. Tests that
 * type first focus the field with a tap, then step the host before they read the result.
 */
using Quenvale.Host.UI;

namespace Quenvale.Host.Tests.UI;

public sealed class InputFieldTests : IDisposable
{
    private readonly UiFixture _ui = new();
    private readonly InputField _field;
    private readonly Label _text;
    private readonly Label _placeholder;
    private readonly List<string> _changes = new();
    private readonly List<string> _endEdits = new();

    public InputFieldTests()
    {
        var canvas = _ui.Canvas();
        var obj = UiFixture.Box(canvas, "field", 0, 0, 300, 60);
        obj.AddComponent<Image>();
        _text = UiFixture.Box(obj.GetComponent<Widget>()!, "text", 0, 0, 300, 60).AddComponent<Label>();
        _placeholder = UiFixture.Box(obj.GetComponent<Widget>()!, "hint", 0, 0, 300, 60).AddComponent<Label>();
        _field = obj.AddComponent<InputField>(f =>
        {
            f.TextLabel = _text;
            f.PlaceholderLabel = _placeholder;
            f.Placeholder = "Enter name";
        });
        _field.ValueChanged += t => _changes.Add(t);
        _field.EndEdit += t => _endEdits.Add(t);
        UiFixture.ButtonBox(canvas, "elsewhere", 0, 500, 100, 100);
    }

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// Taps the middle of the 300 × 60 field and plays the script to its end, so the tap has been
    /// handled on return.
    /// </summary>
    private void FocusByTap()
    {
        _ui.Ui.Script.Tap(150, 30);
        _ui.PlayScript();
    }

    /// <summary>
    /// The caret starts at the end of the text: in "abc", Left and Delete remove the c, then Left
    /// and Backspace remove the a. A paste drops the line break and tab and is cut at the limit.
    /// The emoji takes two UTF-16 units, so it is deleted as a whole and left out when only one
    /// unit is free. Character -5 is ignored.
    /// </summary>
    [Theory]
    [InlineData("", 0, "type:abc|key:Backspace", "ab")]
    [InlineData("", 4, "type:abcdef", "abcd")]
    [InlineData("ab", 0, "key:Home|type:x|key:End|type:y", "xaby")]
    [InlineData("abc", 0, "key:Left|key:Delete|key:Left|key:Backspace", "b")]
    [InlineData("", 3, "paste", "1 2")]
    [InlineData("x", 0, "paste|paste", "x1 23451 2345")]
    [InlineData("", 0, "type:a\U0001F600|key:Backspace", "a")]
    [InlineData("", 2, "type:a\U0001F600", "a")]
    [InlineData("", 0, "char:128512|char:-5|char:65", "\U0001F600A")]
    public void Typing_editing_and_paste_edit_the_text_at_the_caret(string initial, int limit, string ops, string expected)
    {
        _field.SetTextWithoutNotify(initial);
        _field.CharacterLimit = limit;
        _ui.Host.Platform.Clipboard.SetText("1 2345\n\t");
        FocusByTap();
        foreach (var op in ops.Split('|'))
        {
            // Splits at the first colon; an operation without one, such as paste, gets an empty
            // argument.
            var (kind, arg) = (op.Split(':')[0], op.Contains(':') ? op[(op.IndexOf(':') + 1)..] : "");
            switch (kind)
            {
                case "type": _ui.Ui.TypeText(arg); break;
                case "char": _ui.Ui.TypeCharacter(int.Parse(arg)); break;
                case "key": _ui.Ui.PressKey(Enum.Parse<UiKey>(arg)); break;
                case "paste": _ui.Ui.Paste(); break;
            }
        }
        _ui.Run.Step();

        Assert.Equal(expected, _field.Text);
        Assert.Equal(_field.Text, _text.Text);
    }

    [Fact]
    public void Only_the_focused_field_takes_text_and_enter_ends_the_edit()
    {
        // Typed while nothing has the focus, so the text must be lost and not kept for a later
        // focus.
        _ui.Ui.TypeText("ignored");
        _ui.Run.Step();
        Assert.Equal("", _field.Text);
        Assert.True(_placeholder.Enabled);
        Assert.Equal("Enter name", _placeholder.Text);

        FocusByTap();
        Assert.True(_field.IsFocused);
        _ui.Ui.TypeText("Ann");
        _ui.Ui.PressKey(UiKey.Enter);
        // Queued in the same frame as Enter but after it, so the field must have given up the
        // focus by the time this is handled.
        _ui.Ui.TypeText("!");
        _ui.Run.Step();

        Assert.Equal("Ann", _field.Text);
        Assert.False(_field.IsFocused);
        // Text typed in one call raises one change, not one for each character.
        Assert.Equal(["Ann"], _changes);
        Assert.Equal(["Ann"], _endEdits);
        Assert.False(_placeholder.Enabled);
    }

    [Fact]
    public void A_press_elsewhere_or_escape_ends_the_edit_and_escape_does_not_go_back()
    {
        var backs = 0;
        _ui.Ui.BackRequested += () => backs++;

        FocusByTap();
        _ui.Ui.Script.Tap(50, 550);
        _ui.PlayScript();
        FocusByTap();
        _ui.Ui.RequestBack();
        _ui.Run.Step();
        // The first back request is used up by ending the edit; only this second one, with no
        // field focused, raises BackRequested.
        _ui.Ui.RequestBack();
        _ui.Run.Step();

        Assert.Equal(["", ""], _endEdits);
        Assert.Null(_ui.Ui.FocusedInput);
        Assert.Equal(1, backs);
    }

    [Fact]
    public void A_field_that_is_not_interactable_takes_no_focus_and_losing_it_drops_the_focus()
    {
        FocusByTap();
        _field.Interactable = false;
        // The focus must go as soon as the property is set, without a host step.
        Assert.Null(_ui.Ui.FocusedInput);
        FocusByTap();
        Assert.Null(_ui.Ui.FocusedInput);

        _field.Interactable = true;
        FocusByTap();
        _field.SceneObject.SetActive(false);
        Assert.Null(_ui.Ui.FocusedInput);
        // Neither way of losing the focus here counts as a finished edit.
        Assert.Empty(_endEdits);
    }

    [Fact]
    public void Code_can_set_the_text_within_the_limit()
    {
        _field.CharacterLimit = 3;
        _field.Text = "abcdef";
        Assert.Equal("abc", _field.Text);
        // Listeners get the text already cut to the limit, and setting an equal text again raises
        // no second change.
        Assert.Equal(["abc"], _changes);
        _field.Text = "abc";
        Assert.Single(_changes);
        Assert.False(_placeholder.Enabled);
    }
}
