/*
 * Drives sliders and a toggle with scripted pointer input in a headless host and checks the value,
 * the change events and the visuals together. Each test builds its widgets on the canvas,
 * subscribes to changes, queues pointer steps on the script, then calls PlayScript to run frames
 * until the queue is empty. Assertions come after that call, because queuing alone moves nothing.
 * xUnit creates a new instance for each test case, so no host or canvas is shared between them.
 */
using System.Numerics;
using Quenvale.Host.UI;

namespace Quenvale.Host.Tests.UI;

public sealed class SliderAndToggleTests : IDisposable
{
    private readonly UiFixture _ui = new();
    private readonly Canvas _canvas;

    public SliderAndToggleTests() => _canvas = _ui.Canvas();

    public void Dispose() => _ui.Dispose();

    /// <summary>A slider 200 wide and 200 high at (100, 100), with a fill image and a handle.</summary>
    private Slider MakeSlider(SliderDirection direction, bool whole, float min = 0f, float max = 10f)
    {
        var obj = UiFixture.Box(_canvas, "slider", 100, 100, 200, 200);
        obj.AddComponent<Image>();
        var fill = UiFixture.ImageBox(obj.GetComponent<Widget>()!, "fill", 0, 0, 200, 200);
        var handle = UiFixture.ImageBox(obj.GetComponent<Widget>()!, "handle", 0, 0, 10, 10).Widget;
        return obj.AddComponent<Slider>(s =>
        {
            s.Direction = direction;
            s.MinValue = min;
            s.MaxValue = max;
            s.WholeNumbers = whole;
            s.FillImage = fill;
            s.Handle = handle;
        });
    }

    /// <summary>
    /// The slider covers 100 to 300 on both axes, so a fraction f lies at 100 + 200 * f. With range
    /// 0 to 10, releasing at 0.75 is x = 250 and gives 7.5. Whole numbers round 3.3 to 3 and 6.6 to
    /// 7. Y grows downwards, so BottomToTop released at 0.2 is y = 140 and gives 8.
    /// </summary>
    [Theory]
    [InlineData(SliderDirection.LeftToRight, false, 0.25f, 0.75f, 7.5f)]
    [InlineData(SliderDirection.LeftToRight, false, 0.25f, 1.5f, 10f)]       // past the end: clamped
    [InlineData(SliderDirection.LeftToRight, true, 0.25f, 0.33f, 3f)]
    [InlineData(SliderDirection.RightToLeft, false, 0.25f, 0.1f, 9f)]
    [InlineData(SliderDirection.BottomToTop, false, 0.5f, 0.2f, 8f)]
    [InlineData(SliderDirection.TopToBottom, true, 0.5f, 0.66f, 7f)]
    public void Dragging_maps_the_pointer_across_the_slider_to_the_value(
        SliderDirection direction, bool whole, float pressAt, float releaseAt, float expected)
    {
        var slider = MakeSlider(direction, whole);
        var values = new List<float>();
        slider.ValueChanged += values.Add;
        var vertical = direction is SliderDirection.TopToBottom or SliderDirection.BottomToTop;
        Vector2 At(float f) => vertical ? new Vector2(200, 100 + 200 * f) : new Vector2(100 + 200 * f, 200);

        // No release is queued here, so the pointer is still down when the second script drags it
        // on.
        _ui.Ui.Script.Press(At(pressAt)).Wait(1);
        _ui.PlayScript();
        Assert.Single(values);                              // the press alone sets the value

        _ui.Ui.Script.MoveTo(At(releaseAt), 3).Release();
        _ui.PlayScript();

        Assert.Equal(expected, slider.Value, 3);
        Assert.Equal(slider.NormalizedValue, slider.FillImage!.FillAmount, 3);
        var handleAnchor = vertical ? slider.Handle!.AnchorMin.Y : slider.Handle!.AnchorMin.X;
        // Anchors count from the left or top edge, so the two reversed directions mirror the
        // value: RightToLeft at 9 has normalized value 0.9 and anchor 0.1.
        var alongAxis = direction is SliderDirection.RightToLeft or SliderDirection.BottomToTop ? 1f - slider.NormalizedValue : slider.NormalizedValue;
        Assert.Equal(alongAxis, handleAnchor, 3);
        Assert.Equal(expected, values[^1], 3);
    }

    [Fact]
    public void Code_keeps_the_value_in_bounds_and_a_display_bar_ignores_the_pointer()
    {
        var slider = MakeSlider(SliderDirection.LeftToRight, whole: false, min: 0f, max: 1f);
        var changes = 0;
        slider.ValueChanged += _ => changes++;

        slider.Value = 1.5f;
        Assert.Equal(1f, slider.Value);
        slider.Value = float.NaN;
        Assert.Equal(0f, slider.Value);
        slider.Value = 0f;
        // Clamping to 1 and NaN becoming 0 raise one event each; assigning 0 again raises none.
        Assert.Equal(2, changes);

        slider.Value = 0.75f;
        slider.Interactable = false;
        // This path lies inside the slider and would map to 0.05 through 0.25, so an unchanged
        // 0.75 shows the drag was ignored.
        _ui.Ui.Script.Drag(new Vector2(110, 200), new Vector2(150, 200), 3);
        _ui.PlayScript();
        Assert.Equal(0.75f, slider.Value);
        Assert.Equal(0.75f, slider.FillImage!.FillAmount);
    }

    [Fact]
    public void A_tap_flips_a_toggle_and_its_checkmark()
    {
        var obj = UiFixture.Box(_canvas, "toggle", 0, 0, 50, 50);
        obj.AddComponent<Image>();
        var check = UiFixture.ImageBox(obj.GetComponent<Widget>()!, "check", 0, 0, 50, 50);
        var toggle = obj.AddComponent<Toggle>(t => t.Checkmark = check);
        var states = new List<bool>();
        toggle.ValueChanged += states.Add;
        Assert.False(check.Enabled);

        _ui.Ui.Script.Tap(25, 25).Tap(25, 25).Tap(25, 25);
        _ui.PlayScript();

        Assert.Equal([true, false, true], states);
        Assert.True(check.Enabled);
        // The toggle is on at this point, so a tap that still worked would turn it off and fail
        // the last assertion.
        toggle.Interactable = false;
        _ui.Ui.Script.Tap(25, 25);
        _ui.PlayScript();
        Assert.True(toggle.IsOn);
    }
}
