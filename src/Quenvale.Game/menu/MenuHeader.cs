/*
 * Builds the top strip of the menu around one fetchBalance component, which holds the balance and
 * countdown labels and whose methods serve as the click handlers. The component is therefore added
 * before the controls that call it. Only the cash-out control goes elsewhere, to the callback
 * given by the caller, which runs at click time and so may depend on a screen built later.
 */
using System.Numerics;
using Quenvale.Game.Account.Wallet;
using Quenvale.Host.Scenes;
using Quenvale.Host.UI;
using static Quenvale.Game.Menu.MenuWidgets;

namespace Quenvale.Game.Menu;

/// <summary>
/// The menu's header: both balances, two rows of controls that open the account panels, and the
/// tournament countdown control (shown once the player has a display name).
/// </summary>
internal static class MenuHeader
{
    /// <summary>Canvas units from the top where the header and its controls end.</summary>
    public const float Bottom = 240f;

    /// <summary>
    /// Columns are a quarter of the canvas apart, so controls this wide stay clear of each other on
    /// a canvas at least 496 wide.
    /// </summary>
    private static readonly Vector2 ControlSize = new(124f, 40f);

    /// <summary>Builds the header; <paramref name="openWithdraw"/> opens the sats withdrawal (cash-out) screen.</summary>
    public static fetchBalance Build(SceneObject canvas, Action openWithdraw)
    {
        var bar = Box(canvas, "Header", Card, new Vector2(0.5f, 0f), new Vector2(540f, 96f), new Vector2(0f, 48f));
        var sats = Text(bar, "Sats", "", new Vector2(0.27f, 0.5f), new Vector2(250f, 60f), 28f, TextAlignment.Center, Accent);
        var orvel = Text(bar, "Orvel", "", new Vector2(0.73f, 0.5f), new Vector2(250f, 60f), 28f, TextAlignment.Center, Ink);
        var header = bar.AddComponent<fetchBalance>(h =>
        {
            h.MenuSatValueTxt = sats;
            h.orvelText = orvel;
        });

        // Stretched over the whole canvas so that the anchors below are fractions of the canvas
        // and not of the narrower bar.
        var controls = canvas.CreateChild("Header Controls");
        controls.AddComponent<Widget>().Stretch();
        (string Name, string Caption, Action Open)[] buttons =
        [
            ("Wallet", "WALLET", header.RedeemPanel),
            ("Wheel", "WHEEL", header.LuckyPanel),
            ("Share", "SHARE", header.SharePanel),
            ("Invite", "INVITE", header.OpenReferrelPanel),
            ("Follow", "FOLLOW", header.FollowAndWinPanel),
            ("Orvel Info", "OVL INFO", header.OrvelInfoPanel),
            ("Boards", "BOARDS", header.LeaderboardPanel),
            ("Withdraw", "CASH OUT", openWithdraw),
        ];
        for (var i = 0; i < buttons.Length; i++)
        {
            var (name, caption, open) = buttons[i];
            // Fills rows of four: index 5 gives column 1 and row 1, so x is 0.375 and y is 170. A
            // ninth entry would start a third row at 218, where the timer is.
            var button = Button(controls, name + " Control", caption, new Vector2(0.125f + 0.25f * (i % 4), 0f), ControlSize, open,
                new Vector2(0f, 122f + 48f * (i / 4)), Ink, 18f);
            // Only these two captions follow a text key, menu.wallet and menu.invite; the others
            // keep the literal above.
            if (name is "Wallet" or "Invite") MenuScene.Localized(button, "menu." + name.ToLowerInvariant());
        }

        var timer = Button(controls, "Tournament Timer", "", new Vector2(0.5f, 0f), new Vector2(500f, 40f), header.OpenTournament,
            new Vector2(0f, 218f), Accent, 18f).SceneObject;
        Text(timer, "Label", "TOURNAMENT ENDS IN", new Vector2(0.3f, 0.5f), new Vector2(300f, 36f), 18f, TextAlignment.Center, Backdrop);
        Label Field(string name, float x) => Text(timer, name, "", new Vector2(x, 0.5f), new Vector2(50f, 36f), 20f, TextAlignment.Center, Backdrop);
        // Set after the component was added, unlike the balance labels, because the timer holding
        // these fields needs the component's OpenTournament as its handler.
        header._menudaysText = Field("Days", 0.64f);
        header._menuHoursText = Field("Hours", 0.73f);
        header._menuMinutesText = Field("Minutes", 0.82f);
        header._menuSecondsText = Field("Seconds", 0.91f);
        header.LeaderboardTimerBtn = timer;
        // The labels are children of the timer, so this one flag hides and shows the whole
        // countdown.
        timer.SetActive(false);
        return header;
    }
}
