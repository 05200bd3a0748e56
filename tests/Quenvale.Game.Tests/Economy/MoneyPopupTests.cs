/*
 * Tests the money counter and the pop-up that sums recent gains, on a small canvas without the
 * rest of the game. The fixture takes the build method, which creates the labels and position
 * markers and wires them into the money component. Each gain updates the counter at once and
 * restarts a wait of about one second; then the pop-up leaves and is switched off. The tests step
 * through these phases by simulated time.
 */
using System.Numerics;
using Quenvale.Game.Economy;
using Quenvale.Game.Tests.Support;
using Quenvale.Host.Scenes;
using Quenvale.Host.UI;

namespace Quenvale.Game.Tests.Economy;

public sealed class MoneyPopupTests : IDisposable
{
    private readonly SceneFixture _world;
    private PlayerResourcesManager _money = null!;
    private Label _counter = null!;
    private Label _popup = null!;
    private Widget _showAt = null!;

    public MoneyPopupTests() => _world = new SceneFixture(Build);

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Gains_within_a_second_collect_into_one_sum_and_the_counter_shows_each_total_at_once()
    {
        _money.AddMoney(20);
        Assert.Equal(("+20", "20"), (_popup.Text, _counter.Text));
        Assert.True(_popup.SceneObject.ActiveSelf);

        _world.Headless.RunSeconds(0.6);
        _money.AddMoney(30);
        Assert.Equal(("+50", "50"), (_popup.Text, _counter.Text));

        // The wait restarts with each gain: still collecting 0.9 s after the second one.
        _world.Headless.RunSeconds(0.9);
        Assert.True(_money.IsShowing);
        // Now 1.1 seconds after the last gain, so collecting has ended. The pop-up itself is still
        // leaving and is checked 0.6 seconds later.
        _world.Headless.RunSeconds(0.2);
        Assert.False(_money.IsShowing);
        _world.Headless.RunSeconds(0.6);
        Assert.False(_popup.SceneObject.ActiveSelf);
        Assert.Equal(50, _money.MoneyCount);
    }

    [Fact]
    public void A_gain_while_the_pop_up_leaves_shows_a_fresh_one_that_stays()
    {
        _money.AddMoney(20);
        // At 1.2 seconds the wait is over and the leave is under way, which is the moment the next
        // gain has to interrupt.
        _world.Headless.RunSeconds(1.2);
        Assert.False(_money.IsShowing);

        _money.AddMoney(7);
        // The sum starts again at 7 and does not continue to 27; only the counter keeps the total.
        Assert.Equal("+7", _popup.Text);
        // The pop-up is built at the canvas position zero and the marker at (0, -300), so equal
        // pivots mean it was really moved there.
        Assert.Equal(_showAt.GetPlacement().ScreenPivot, _popup.Widget.GetPlacement().ScreenPivot);

        // Past the end of the interrupted leave, the fresh pop-up is still up, at its place and full size.
        _world.Headless.RunSeconds(0.7);
        // This is 1.9 seconds after the first gain, when an uninterrupted leave would have
        // switched the pop-up off, as the test above shows at 1.7.
        Assert.True(_popup.SceneObject.ActiveSelf);
        Assert.Equal(_showAt.GetPlacement().ScreenPivot, _popup.Widget.GetPlacement().ScreenPivot);
        Assert.Equal(Vector3.One, _popup.Transform.LocalScale);
        _world.Headless.RunSeconds(1.0);
        Assert.False(_popup.SceneObject.ActiveSelf);
        Assert.Equal("27", _counter.Text);
    }

    [Fact]
    public void Setting_the_money_directly_shows_no_pop_up()
    {
        _money.MoneyCount = 300;
        _world.Headless.RunSeconds(0.1);
        Assert.Equal("300", _counter.Text);
        Assert.False(_popup.SceneObject.ActiveSelf);
        Assert.False(_money.IsShowing);
    }

    private void Build(Scene scene)
    {
        var canvas = scene.CreateObject("Canvas").AddComponent<Canvas>();
        Widget Box(string name, Vector2 position)
        {
            var obj = canvas.SceneObject.CreateChild(name);
            return obj.AddComponent<Widget>(w => w.AnchoredPosition = position);
        }
        _counter = Box("Counter", new Vector2(200, -400)).SceneObject.AddComponent<Label>();
        _showAt = Box("ShowAt", new Vector2(0, -300));
        var dissolveAt = Box("DissolveAt", new Vector2(200, -400));
        var popupObject = Box("Popup", Vector2.Zero).SceneObject;
        _popup = popupObject.AddComponent<Label>();
        // Starts switched off, so a test that finds the pop-up active knows a gain has shown it.
        popupObject.SetActive(false);
        _money = scene.CreateObject("Money").AddComponent<PlayerResourcesManager>(m =>
        {
            m._canvas = canvas;
            m._moneyCountText = _counter;
            m._moneyCountToAddShow = _popup;
            m._moneyToAddShowPosition = _showAt.Transform;
            m._moneyToAddDissolvePosition = dissolveAt.Transform;
        });
    }
}
