/*
 * Plays the wheel against an embedded backend that draws the prizes, and checks that the menu's
 * balance grows by the drawn amount. Each run gets its own temporary data directory and a
 * configuration of eight money pieces and two spins a day. The test opens the wheel from the menu,
 * spins and claims twice, then expects the third spin to be refused.
 */
using FortuneWheel;
using Quenvale.Backend;
using Quenvale.Backend.Configuration;
using Quenvale.Game.Tests.Account.Support;
using Quenvale.Host.UI;
using Quenvale.Testing;

namespace Quenvale.Game.Tests.Engagement;

/// <summary>The menu's wheel against the real backend: the server draws, the menu's sats rise by exactly the drawn prize.</summary>
public sealed class WheelOnServerTests : IAsyncLifetime
{
    /// <summary>
    /// The amounts all differ, so a popup text or a rise in the balance points to exactly one
    /// piece.
    /// </summary>
    private static readonly int[] Amounts = [3, 7, 11, 13, 17, 19, 23, 29];

    private readonly string _directory = Directory.CreateTempSubdirectory("quenvale-wheel-test-").FullName;
    private EmbeddedBackend _backend = null!;

    public async Task InitializeAsync() =>
        _backend = await EmbeddedBackend.StartAsync(new EmbeddedBackendOptions
        {
            DataDirectory = _directory,
            TitleId = BackendServer.TitleId,
            Configure = o =>
            {
                // Pieces keep the order of Amounts, which lets the test use rewardIndex as an
                // index into it. The chances run from 15 for the first piece to 99 for the eighth.
                o.Wheel.Pieces = [.. Amounts.Select((amount, i) => new WheelPiece { Category = "Money", Amount = amount, Chance = 12 * i + 15 })];
                o.Wheel.SpinsPerDay = 2;
            },
        }, CancellationToken.None);

    public async Task DisposeAsync()
    {
        // The backend is stopped first, as it may still hold files in the directory that is
        // deleted next.
        await _backend.DisposeAsync();
        Directory.Delete(_directory, recursive: true);
    }

    [Fact]
    public void A_spin_credits_the_drawn_prize_and_the_daily_limit_refuses_the_third()
    {
        using var world = AccountWorld.OnAddress(_backend.BaseAddress).LoggedIn();
        world.Settle();
        world.Find("Lucky").GetComponent<Button>()!.Click();
        world.Headless.Step(2);
        var wheel = GameController.ins!;
        world.RunUntil(() => wheel.State == WheelState.Idle, "the wheel's pieces");
        Assert.Equal(Amounts.Select(a => a.ToString(System.Globalization.CultureInfo.InvariantCulture)), wheel.Pieces.Select(p => p.rewardAmount!.Text));

        var total = 0;
        for (var spin = 0; spin < 2; spin++)
        {
            var before = world.Controller.Totalsats;
            wheel.TurnWheel();
            // The state and the popup are awaited together, since the claim below needs both.
            world.RunUntil(() => wheel.State == WheelState.Awarded && wheel.popupPanel!.ActiveSelf, "the prize popup");
            var prize = Amounts[wheel.rewardIndex];
            Assert.Equal(prize.ToString(System.Globalization.CultureInfo.InvariantCulture), wheel.rewardTextPopup!.Text);
            wheel.ClaimReward();
            world.RunUntil(() => world.Controller.Totalsats == before + prize, "the credited sats");
            total += prize;
        }

        wheel.TurnWheel();
        world.Settle();
        // A refusal returns the wheel to idle with its button usable, and the balance stays at the
        // sum of the two prizes.
        Assert.Equal(WheelState.Idle, wheel.State);
        Assert.True(wheel.turnButton!.Interactable);
        Assert.Equal(total, world.Controller.Totalsats);
    }
}
