/*
 * Checks four small interface components: the typewriter text, the toast and pop-up messages, the
 * rate prompt and the timed fill. Each test builds a bare scene in the SceneFixture callback,
 * keeps the component in a captured local, and then drives it by method calls and by frames of the
 * headless clock. The fixture must be complete before those locals are read, because the callback
 * fills them.
 */
using Quenvale.Game.Shell;
using Quenvale.Game.Tests.Support;
using Quenvale.Host.Platform;
using Quenvale.Host.Scenes;
using Quenvale.Host.UI;

namespace Quenvale.Game.Tests.Shell;

public sealed class SmallUiTests
{
    [Fact]
    public void The_typewriter_adds_one_character_per_frame_at_most_even_after_a_long_frame()
    {
        Label? label = null;
        using var fixture = new SceneFixture(scene =>
        {
            var obj = scene.CreateObject("Text");
            label = obj.AddComponent<Label>(l => l.Text = "HELLO");
            obj.AddComponent<TextAnimation>(t => t.textComponent = label);
        });
        // The full text was on the label when the animation was added; by the time the fixture is
        // ready it has been taken off, to be typed back in.
        Assert.Equal("", label!.Text);

        // Long frames are where a timer could catch up by adding several characters at once. One
        // frame must still give H, three more HELL, and the last five only the O that is left.
        fixture.Headless.FrameTime = 0.3;
        fixture.Headless.Step();
        Assert.Equal("H", label.Text);
        fixture.Headless.Step(3);
        Assert.Equal("HELL", label.Text);
        fixture.Headless.Step(5);
        Assert.Equal("HELLO", label.Text);
    }

    [Fact]
    public void A_toast_hides_itself_after_its_seconds_a_pop_up_waits_for_its_OK_and_other_types_show_nothing()
    {
        ToastUIController? controller = null;
        using var fixture = new SceneFixture(scene =>
        {
            var root = scene.CreateObject("Messages");
            controller = root.AddComponent<ToastUIController>(c =>
            {
                c.toastUI = Panel(root, "Toast");
                c.PopUpUI = Panel(root, "Pop-up");
            });
        });
        var toast = controller!.toastUI!.SceneObject;
        var popup = controller.PopUpUI!.SceneObject;

        controller.ShowPopup("two", 2);
        // Type 0 is the toast and type 1 the pop-up; 2 is neither, so both panels stay hidden.
        Assert.False(toast.ActiveSelf || popup.ActiveSelf);

        controller.ShowPopup("saved", 0);
        controller.ShowPopup("withdrawn", 1);
        Assert.Equal(("saved", "withdrawn"), (controller.toastUI._infoMessage!.Text, controller.PopUpUI._infoMessage!.Text));
        fixture.Headless.RunSeconds(controller.ToastSeconds - 1);
        // A second toast gets its full time.
        controller.ShowPopup("again", 0);
        // This is half a second past the moment the first toast was due to go, so the toast is
        // still up only if the second call restarted its time.
        fixture.Headless.RunSeconds(1.5);
        Assert.True(toast.ActiveSelf);
        fixture.Headless.RunSeconds(controller.ToastSeconds);
        Assert.False(toast.ActiveSelf);
        // Nothing has pressed the pop-up's OK, so it must outlast the toast.
        Assert.True(popup.ActiveSelf);
    }

    [Fact]
    public void The_rate_prompt_freezes_the_game_rating_runs_it_again_with_the_prompt_shown_and_later_hides_it()
    {
        RatePopup? popup = null;
        using var fixture = new SceneFixture(scene =>
        {
            var obj = scene.CreateObject("Rate");
            popup = obj.AddComponent<RatePopup>(r => r.StoreLink = "market://details?id=app.quenvale");
            // Hidden after the component is added, so Open has to activate the object itself.
            obj.SetActive(false);
        });
        var opener = (RecordingUrlOpener)fixture.Platform.UrlOpener;

        popup!.Open();
        Assert.Equal((0f, true), (fixture.Host.Clock.TimeScale, popup.SceneObject.ActiveSelf));
        popup.Rate();
        Assert.Equal((1f, true), (fixture.Host.Clock.TimeScale, popup.SceneObject.ActiveSelf));
        Assert.Equal(["market://details?id=app.quenvale"], opener.Opened);
        // Rate left the time scale at 1, so the prompt is opened again to give Later a frozen game
        // to release.
        popup.Open();
        popup.Later();
        Assert.Equal((1f, false), (fixture.Host.Clock.TimeScale, popup.SceneObject.ActiveSelf));
    }

    /// <summary>
    /// The fill takes 2 s: about half at 1 s, with a margin for frame steps, and complete by 2.1 s.
    /// AfterLoading must fire once per fill, with or without an ad to show.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_timed_fill_reaches_its_target_then_shows_the_open_ad_when_there_is_one_and_always_says_it_is_done(bool withAds)
    {
        ImageFillController? fill = null;
        OpenAdsProbe? ads = null;
        using var fixture = new SceneFixture(scene =>
        {
            // The fill is given no reference to this object, so it has to find the ad component in
            // the scene by itself.
            if (withAds) ads = scene.CreateObject("Ads").AddComponent<OpenAdsProbe>();
            var obj = scene.CreateObject("Fill");
            var slider = obj.AddComponent<Slider>();
            fill = obj.AddComponent<ImageFillController>(f => f.fillSlider = slider);
        });
        var done = 0;
        fill!.AfterLoading += () => done++;

        fixture.Headless.RunSeconds(1);
        Assert.InRange(fill.fillSlider!.Value, 0.4f, 0.6f);
        Assert.Equal(0, done);
        fixture.Headless.RunSeconds(1.1);
        Assert.Equal((1f, false, 1), (fill.fillSlider.Value, fill.isFilling, done));
        Assert.Equal(withAds ? 1 : 0, ads?.Shown ?? 0);

        // Shown again, it fills again from nothing.
        fill.SceneObject.SetActive(false);
        fill.SceneObject.SetActive(true);
        // Read before any frame runs, so the reset must happen on activation. The count of 2 below
        // includes the first fill.
        Assert.Equal(0f, fill.fillSlider.Value);
        fixture.Headless.RunSeconds(2.1);
        Assert.Equal(2, done);
    }

    /// <summary>
    /// The object is hidden before ToastUI is added, so a panel starts out of sight and must be
    /// activated by the controller.
    /// </summary>
    private static ToastUI Panel(SceneObject parent, string name)
    {
        var obj = parent.CreateChild(name);
        var label = obj.CreateChild("Message").AddComponent<Label>();
        obj.SetActive(false);
        return obj.AddComponent<ToastUI>(t => t._infoMessage = label);
    }

    private sealed class OpenAdsProbe : Component, IAppOpenAds
    {
        public int Shown { get; private set; }

        public void ShowOpenAd() => Shown++;
    }
}
