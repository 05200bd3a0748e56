/*
 * Checks which widget gets a pointer event and what it does with it: hit testing, draw order,
 * clicks, drags, button tints and failing receivers. Tests place boxes at known pixels, queue
 * pointer moves in a script or set the pointer directly, and step the host so that the events are
 * delivered. Pads carry a probe whose journal and drag list show which events arrived and in what
 * order. The fixture is new for each test.
 */
using System.Numerics;
using Quenvale.Host.Headless;
using Quenvale.Host.Rendering;
using Quenvale.Host.UI;

namespace Quenvale.Host.Tests.UI;

public sealed class PointerRoutingTests : IDisposable
{
    private readonly UiFixture _ui = new();

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// Gives the name of the object hit, or null when no widget takes the point.
    /// </summary>
    private string? HitAt(float x, float y) => _ui.Ui.HitTest(new Vector2(x, y))?.SceneObject.Name;

    [Fact]
    public void The_topmost_raycast_target_takes_the_point()
    {
        var low = _ui.Canvas("low", sortOrder: 0);
        var high = _ui.Canvas("high", sortOrder: 5);
        var back = UiFixture.ImageBox(low, "back", 0, 0, 300, 300);
        var front = UiFixture.ImageBox(low, "front", 50, 50, 100, 100);
        var child = UiFixture.ImageBox(back, "child", 200, 200, 50, 50);
        var overlay = UiFixture.ImageBox(high, "overlay", 0, 0, 100, 100);

        Assert.Equal("overlay", HitAt(60, 60));      // higher sort order wins over everything in the lower canvas
        Assert.Equal("front", HitAt(120, 120));      // later sibling above the earlier one
        Assert.Equal("child", HitAt(210, 210));      // a child above its parent
        Assert.Equal("back", HitAt(280, 10));
        Assert.Null(HitAt(400, 400));

        high.SortOrder = -1;
        // With sort order -1 the overlay's canvas falls below the other one, whose front image now
        // takes the point.
        Assert.Equal("front", HitAt(60, 60));

        front.RaycastTarget = false;
        Assert.Equal("back", HitAt(120, 120));
        child.SceneObject.SetActive(false);
        // With the child inactive, the point falls through to its parent, which covers it too.
        Assert.Equal("back", HitAt(210, 210));
        back.Widget.Enabled = false;                 // a disabled widget hides its subtree
        // Front takes no pointer and back is hidden, so the point passes through the whole upper
        // canvas to the one below.
        Assert.Equal("overlay", HitAt(60, 60));
        overlay.Enabled = false;
        Assert.Null(HitAt(60, 60));
    }

    [Fact]
    public void The_draw_list_follows_the_hierarchy_when_widgets_move_or_are_copied()
    {
        var canvas = _ui.Canvas();
        var a = UiFixture.ImageBox(canvas, "a", 0, 0, 10, 10);
        var b = UiFixture.ImageBox(canvas, "b", 0, 0, 10, 10);
        // A canvas inside another keeps its own draw list, so inner must not appear in the outer
        // one.
        var nested = UiFixture.Box(canvas, "nested", 0, 0, 10, 10).AddComponent<Canvas>(c => c.SortOrder = 3);
        UiFixture.ImageBox(nested, "inner", 0, 0, 10, 10);
        string[] Names(Canvas c) => c.DrawList.Select(g => g.SceneObject.Name).ToArray();

        Assert.Equal(["a", "b"], Names(canvas));
        Assert.Equal(["inner"], Names(nested));
        // The canvases are sorted by ascending order, so the nested one with order 3 comes last,
        // on top.
        Assert.Same(nested, _ui.Ui.Canvases[^1]);

        a.Widget.SetParent(b.Widget);
        // A parent is drawn before its children, so moving a under b reverses the two.
        Assert.Equal(["b", "a"], Names(canvas));

        var template = Quenvale.Host.Scenes.SceneObject.CreateTemplate("row");
        template.AddComponent<Image>();
        var copy = Quenvale.Host.Scenes.SceneObject.Instantiate(template, canvas.Transform);
        // Only the copy joins the list; the template itself is not part of the canvas.
        Assert.Equal(["b", "a", "row"], Names(canvas));
        Quenvale.Host.Scenes.SceneObject.Destroy(copy);
        // The list is checked after a step, by which time the destroyed copy must be gone.
        _ui.Run.Step();
        Assert.Equal(["b", "a"], Names(canvas));
    }

    [Fact]
    public void A_click_needs_the_release_over_the_widget_that_took_the_press()
    {
        var canvas = _ui.Canvas();
        var left = UiFixture.ButtonBox(canvas, "left", 0, 0, 100, 100);
        var right = UiFixture.ButtonBox(canvas, "right", 200, 0, 100, 100);
        var clicks = new List<string>();
        left.Clicked += () => clicks.Add("left");
        right.Clicked += () => clicks.Add("right");

        // Pressed on left and released on right, so neither button may count a click.
        _ui.Ui.Script.Drag(new Vector2(50, 50), new Vector2(250, 50), steps: 4);
        // Leaves the left button while pressed but comes back before the release, which still
        // counts as a click.
        _ui.Ui.Script.Press(new Vector2(50, 50)).MoveTo(new Vector2(150, 50), 2).MoveTo(new Vector2(60, 60)).Release();
        _ui.Ui.Script.Tap(250, 50);
        _ui.PlayScript();

        Assert.Equal(["left", "right"], clicks);
    }

    [Fact]
    public void A_drag_stays_with_the_widget_that_took_the_press()
    {
        var canvas = _ui.Canvas();
        var pad = UiFixture.ImageBox(canvas, "pad", 0, 0, 200, 200).SceneObject.AddComponent<PadProbe>();
        var button = UiFixture.ButtonBox(canvas, "button", 300, 0, 100, 100);
        var clicked = 0;
        button.Clicked += () => clicked++;

        _ui.Ui.Script.Drag(new Vector2(100, 100), new Vector2(350, 50), steps: 5);
        _ui.PlayScript();

        // The release happens over the button, yet the pad gets it, because the pad took the
        // press. The up comes before the end of the drag.
        Assert.Equal(["down 100,100", "begin", "up 350,50", "end"], pad.Journal);
        Assert.Equal(new Vector2(350, 50), pad.Drags[^1].Position);
        Assert.All(pad.Drags, d => Assert.Equal(new Vector2(100, 100), d.PressPosition));
        // The deltas must add up to the whole way, (350 - 100, 50 - 100), so no movement is lost
        // or counted twice.
        Assert.Equal(new Vector2(250, -50), pad.Drags.Aggregate(Vector2.Zero, (sum, d) => sum + d.Delta));
        Assert.Equal(0, clicked);
        // The pointer still rests over the button after the release, so it shows hover although it
        // never took the press.
        Assert.Equal(SelectionState.Hover, button.State);
    }

    [Fact]
    public void Touch_pad_under_buttons_takes_drags_and_the_buttons_keep_their_clicks()
    {
        var canvas = _ui.Canvas();
        // A fully transparent image still takes the pointer, which makes it usable as an invisible
        // touch area.
        var padImage = UiFixture.Box(canvas, "pad", 0, 0, 0, 0).AddComponent<Image>(i => i.Color = Color.Clear);
        padImage.Widget.Stretch();
        var pad = padImage.SceneObject.AddComponent<PadProbe>();
        var pause = UiFixture.ButtonBox(canvas, "pause", 20, 20, 80, 80);
        var inside = UiFixture.ButtonBox(padImage, "inside", 400, 20, 80, 80);   // a button that is a child of the pad
        var clicks = new List<string>();
        pause.Clicked += () => clicks.Add("pause");
        inside.Clicked += () => clicks.Add("inside");

        _ui.Ui.Script.Tap(60, 60).Tap(440, 60);
        _ui.PlayScript();
        Assert.Equal(["pause", "inside"], clicks);
        // Taps on the buttons must not reach the pad, not even from the button that is its child.
        Assert.Empty(pad.Journal);

        _ui.Ui.Script.Drag(new Vector2(270, 700), new Vector2(370, 650), steps: 4);
        _ui.PlayScript();
        Assert.Equal(["down 270,700", "begin", "up 370,650", "end"], pad.Journal);
        Assert.Equal(new Vector2(370, 650), pad.Drags[^1].Position);

        // A drag that starts on the pad's own button moves the pad and takes the press from the button:
        // the button is released at once and no click follows, even when the pointer comes back to it.
        pad.Journal.Clear();
        _ui.Ui.Script.Press(new Vector2(440, 60)).MoveTo(new Vector2(300, 60), 3);
        _ui.PlayScript();
        // Checked while the pointer is still held down: the start of the drag alone must release
        // the button.
        Assert.False(inside.IsPointerDown);
        _ui.Ui.Script.MoveTo(new Vector2(440, 60), 3).Release();
        _ui.PlayScript();
        // There is no down or up entry, because the press went to the button; the pad receives
        // only the drag.
        Assert.Equal(["begin", "end"], pad.Journal);
        Assert.Equal(["pause", "inside"], clicks);
        Assert.Equal(SelectionState.Hover, inside.State);
    }

    [Fact]
    public void Tints_follow_hover_press_and_interactable()
    {
        var canvas = _ui.Canvas();
        var button = UiFixture.ButtonBox(canvas, "b", 0, 0, 100, 100);
        button.HoverColor = new Color(0.9f, 0.9f, 1f);
        button.PressedColor = new Color(0.5f, 0.5f, 0.5f);
        button.DisabledColor = new Color(0.3f, 0.3f, 0.3f, 0.5f);
        var image = (Image)button.TargetGraphic!;
        image.Color = new Color(1f, 0.5f, 0.5f);
        var clicked = 0;
        button.Clicked += () => clicked++;

        Assert.Equal(Color.White, image.Tint);
        _ui.Ui.Pointer.Move(50, 50);
        _ui.Run.Step();
        Assert.Equal(button.HoverColor, image.Tint);
        _ui.Ui.Pointer.Down(50, 50);
        _ui.Run.Step();
        Assert.Equal(button.PressedColor, image.Tint);
        // The drawn colour is the image's own colour times the tint: (1, 0.5, 0.5) × 0.5 = (0.5,
        // 0.25, 0.25).
        Assert.Equal(new Color(0.5f, 0.25f, 0.25f), image.DrawColor);
        _ui.Ui.Pointer.Move(150, 50);
        _ui.Run.Step();
        // Still held down but outside the button, so the pressed tint gives way to the normal one.
        // The release out here must not click.
        Assert.Equal(button.NormalColor, image.Tint);
        _ui.Ui.Pointer.Up(150, 50);
        _ui.Run.Step();

        button.Interactable = false;
        // The tint must change when the property is set, without waiting for a step.
        Assert.Equal(button.DisabledColor, image.Tint);
        _ui.Ui.Script.Tap(50, 50);
        _ui.PlayScript();
        Assert.Equal(0, clicked);
        Assert.Equal(SelectionState.Disabled, button.State);
        // A click made from code is ignored as well while the button is disabled.
        button.Click();
        Assert.Equal(0, clicked);

        button.Interactable = true;
        // The pointer still rests at (50, 50) after the ignored tap, so enabling the button goes
        // straight to hover and not to normal.
        Assert.Equal(button.HoverColor, image.Tint);
        _ui.Ui.Script.Tap(50, 50);
        _ui.PlayScript();
        Assert.Equal(1, clicked);
    }

    [Fact]
    public void A_blocked_non_interactable_button_shields_the_pad_below()
    {
        var canvas = _ui.Canvas();
        var pad = UiFixture.ImageBox(canvas, "pad", 0, 0, 540, 960).SceneObject.AddComponent<PadProbe>();
        var button = UiFixture.ButtonBox(canvas, "b", 0, 0, 100, 100);
        // The disabled button gets no click but must still take the hit, or the tap would land on
        // the pad beneath it.
        button.Interactable = false;

        _ui.Ui.Script.Tap(50, 50);
        _ui.PlayScript();

        Assert.Empty(pad.Journal);
    }

    [Fact]
    public void A_throwing_receiver_is_logged_and_the_others_still_get_the_event()
    {
        // A separate host, since rethrowing must be turned off when it is created for the
        // exception to reach the log.
        using var run = new HeadlessHost(new HostOptions { RethrowComponentExceptions = false });
        var errors = new List<string>();
        run.Host.Log.AddSink(new ListSink(errors));
        var canvas = run.Host.Scenes.ActiveScene.CreateObject("c").AddComponent<Canvas>(c => c.ScaleMode = CanvasScaleMode.ConstantPixelSize);
        var button = UiFixture.ButtonBox(canvas, "b", 0, 0, 100, 100);
        var later = 0;
        button.Clicked += () => throw new InvalidOperationException("boom");
        run.Host.Ui.BackRequested += () => later++;

        run.Host.Ui.Script.Tap(50, 50);
        run.Host.Ui.RequestBack();
        // Three steps leave time for the scripted press and release to be played, so the throwing
        // click handler has run.
        run.Step(3);

        Assert.Contains(errors, e => e.Contains("boom"));
        // The back request has its own receiver, which must be called exactly once in spite of the
        // exception in the button's handler.
        Assert.Equal(1, later);
    }

    /// <summary>
    /// Keeps the message text and drops the level, so the list also holds messages that are not
    /// errors; the test searches for its own text.
    /// </summary>
    private sealed class ListSink(List<string> into) : Quenvale.Host.ILogSink
    {
        public void Write(Quenvale.Host.LogLevel level, string message) => into.Add(message);
    }
}
