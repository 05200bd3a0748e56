using System.Numerics;
using Quenvale.Game.Account.Backend;
using Quenvale.Game.Account.Leaderboards;
using Quenvale.Game.Account.Wallet;
using Quenvale.Host.Scenes;
using Quenvale.Host.UI;
using static Quenvale.Game.Menu.MenuWidgets;

namespace Quenvale.Game.Menu;

/// <summary>
/// The account panels the header opens, one builder per panel. A panel whose screen is not built yet is a
/// dialog with its title and a close control; the screen that fills it replaces its builder's body here.
/// </summary>
internal sealed class AccountPanels
{
    private AccountPanels() { }

    public SceneObject FollowAndWin { get; private init; } = null!;
    public SceneObject Leaderboard { get; private init; } = null!;
    public SceneObject OrvelInfo { get; private init; } = null!;

    /// <summary>Builds the panels this menu owns, hidden, on <paramref name="canvas"/>.</summary>
    public static AccountPanels Build(SceneObject canvas, MenuSettings settings) => new()
    {
        FollowAndWin = BuildFollowAndWin(canvas, settings.FollowLinks),
        Leaderboard = BuildLeaderboard(canvas),
        OrvelInfo = BuildOrvelInfo(canvas),
    };

    /// <summary>
    /// Hands every panel to the backend controller, whose openers show them: the wallet screen with its
    /// connect, withdraw and message steps, the invite panel (which also shares) and the fortune wheel
    /// (built by their own screens), and this menu's own panels.
    /// </summary>
    public void ConnectTo(PlayfabGameController controller, SceneObject wallet, SceneObject refer, SceneObject luckyWheel)
    {
        controller.parentPanel = wallet;
        controller.connectionPanel = Descendant(wallet, "Connection Panel");
        controller.withdrawPanel = Descendant(wallet, "Withdraw Panel");
        controller.messagePanel = Descendant(wallet, "Message Panel");
        controller.LuckyWheelPanel = luckyWheel;
        // The invite panel shares: its share manager opens the share dialog with the game's invitation.
        controller.SharePanel = refer;
        controller.ReferPanel = refer;
        controller.FollowAndWinPanel = FollowAndWin;
        controller.LeaderboardPanel = Leaderboard;
        controller.OrvelInfoPanel = OrvelInfo;
    }

    /// <summary>The follow links: each opens its page and pays its one-time reward; a check mark shows a paid link.</summary>
    private static SceneObject BuildFollowAndWin(SceneObject canvas, IReadOnlyList<string> links)
    {
        var (panel, card) = MenuScene.Dialog(canvas, "Follow And Win Panel", "FOLLOW AND WIN", 160f + 70f * links.Count);
        Text(card, "Body", $"Follow us and win {OpenUrl.RewardSats} sats for each page.", new Vector2(0.5f, 0f), new Vector2(420f, 40f), 22f,
            TextAlignment.Center, Ink, new Vector2(0f, 96f));
        for (var i = 0; i < links.Count; i++)
        {
            var link = links[i];
            var row = Box(card, "Link " + (i + 1), Backdrop, new Vector2(0.5f, 0f), new Vector2(420f, 56f), new Vector2(0f, 150f + 66f * i));
            var check = Text(row, "Check", "PAID", new Vector2(1f, 0.5f), new Vector2(70f, 40f), 18f, TextAlignment.Center, Accent, new Vector2(-40f, 0f)).SceneObject;
            OpenUrl? opener = null;
            Button(row, "Visit", ShortName(link), new Vector2(0f, 0.5f), new Vector2(320f, 48f), () => opener!.VisitUrl(), new Vector2(166f, 0f), Ink, 20f);
            opener = row.AddComponent<OpenUrl>(o =>
            {
                o.url = link;
                o.isRewarding = true;
                o.checkImage = check;
            });
        }
        MenuScene.FootButton(card, "Close", "CLOSE", 200f, () => panel.SetActive(false));
        panel.SetActive(false);
        return panel;
    }

    /// <summary>The menu's leaderboard panel: the three tournaments, each opened from here.</summary>
    private static SceneObject BuildLeaderboard(SceneObject canvas)
    {
        var (panel, card) = MenuScene.Dialog(canvas, "Leaderboard Panel", "TOURNAMENTS", 420f);
        (string Caption, string Type, float Y)[] tournaments = [("DAILY · 10 OVL", "daily", 120f), ("WEEKLY · 10 OVL", "weekly", 190f), ("MONTHLY · 500 OVL", "monthly", 260f)];
        foreach (var (caption, type, y) in tournaments)
        {
            Button(card, caption, caption, new Vector2(0.5f, 0f), new Vector2(360f, 56f), () =>
            {
                panel.SetActive(false);
                PlayfabGameController.Instance?.ShowTournament(type);
            }, new Vector2(0f, y), Ink, 22f);
        }
        // Opening the panel refreshes the main board behind it.
        panel.AddComponent<OnEnableScriptLeaderboard>(o =>
        {
            o.DelayTime = 0.2f;
            o.InvokeFunc.Add(static () => LeaderboardManager.instance?.GetTopPlayers());
        });
        MenuScene.FootButton(card, "Close", "CLOSE", 200f, () => panel.SetActive(false));
        panel.SetActive(false);
        return panel;
    }

    /// <summary>What the token is and how it is earned.</summary>
    private static SceneObject BuildOrvelInfo(SceneObject canvas)
    {
        var (panel, card) = MenuScene.Dialog(canvas, "Orvel Info Panel", "ORVEL (OVL)", 380f);
        var body = Text(card, "Body",
            "Orvel is the game's token. Every won level earns 1 OVL. Pay OVL to enter the daily, weekly and monthly tournaments: the best player of each wins sats.",
            new Vector2(0.5f), new Vector2(400f, 170f), 22f);
        body.WordWrap = true;
        MenuScene.FootButton(card, "Close", "CLOSE", 200f, () => panel.SetActive(false));
        panel.SetActive(false);
        return panel;
    }

    /// <summary>The first object named <paramref name="name"/> under <paramref name="root"/>, or null.</summary>
    private static SceneObject? Descendant(SceneObject root, string name)
    {
        foreach (var child in root.Transform.Children)
        {
            if (child.SceneObject.Name == name) return child.SceneObject;
            if (Descendant(child.SceneObject, name) is { } found) return found;
        }
        return null;
    }

    /// <summary>A link as a caption: its host and path without the scheme ("x.com/QuenvaleGame").</summary>
    private static string ShortName(string link) =>
        Uri.TryCreate(link, UriKind.Absolute, out var uri) ? uri.Host.Replace("www.", "", StringComparison.Ordinal) + uri.AbsolutePath : link;
}
