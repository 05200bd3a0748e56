/*
 * Builds the tournament screen and hands its widgets to the two components that drive it. Build
 * creates the panel, the entry area, the standings and the tutorial, all hidden, and keeps
 * references to them; this class does not change their texts afterwards. The ConnectTo overloads
 * then pass those references on: titles, prize and fee texts to PlayfabGameController, standings
 * and countdown to MyLeaderboardManager. Both must be called after Build before those components
 * can fill the screen. Taps go the other way, through static instances looked up at tap time.
 */
using System.Numerics;
using Quenvale.Game.Account.Backend;
using Quenvale.Game.Account.Leaderboards;
using Quenvale.Game.Account.Wallet;
using Quenvale.Host.Rendering;
using Quenvale.Host.Scenes;
using Quenvale.Host.UI;
using static Quenvale.Game.Menu.MenuWidgets;

namespace Quenvale.Game.Menu;

/// <summary>
/// The tournament screen: the tournament's title, its daily, weekly and monthly tabs, the countdown to
/// the period's end, the prize, and either the entry area (low balance or the pay control) or the
/// standings (the top rows, scrolled by dragging, and the player's own rank and score); plus the
/// one-time tutorial overlay, which sits above the whole menu.
/// </summary>
internal sealed class TournamentScreen
{
    /// <summary>
    /// Shared by the viewport's height, the scrolling list and the row template, so that they
    /// agree; rows and their cells are 4 units lower to leave a gap.
    /// </summary>
    private const float RowHeight = 38f;

    /// <summary>
    /// Build is the only way to get an instance. Its initializer sets every property, which is what
    /// makes the null! defaults below acceptable; a new property must be set there too.
    /// </summary>
    private TournamentScreen() { }

    public SceneObject Panel { get; private init; } = null!;
    public SceneObject Tutorial { get; private init; } = null!;
    private Label Title { get; init; } = null!;
    private Label Prize { get; init; } = null!;
    private SceneObject EntryArea { get; init; } = null!;
    private Label LowBalance { get; init; } = null!;
    private Label FeeCaption { get; init; } = null!;
    private Label Reward { get; init; } = null!;
    private SceneObject Standings { get; init; } = null!;
    private SceneObject Rows { get; init; } = null!;
    private LeaderboardPlayerContainer RowTemplate { get; init; } = null!;
    private Label OwnRank { get; init; } = null!;
    private Label OwnScore { get; init; } = null!;
    /// <summary>
    /// Holds days, hours, minutes and seconds in that order; ConnectTo reads them by index.
    /// </summary>
    private Label[] Countdown { get; init; } = [];

    /// <summary>Builds the screen (hidden) on <paramref name="canvas"/>.</summary>
    public static TournamentScreen Build(SceneObject canvas)
    {
        var panel = FullPanel(canvas, "Tournament Panel", new Color(0.06f, 0.08f, 0.13f));
        var title = Text(panel, "Title", "WEEKLY TOURNAMENT", new Vector2(0.5f, 0f), new Vector2(500f, 56f), 32f, TextAlignment.Center, Accent, new Vector2(0f, 44f));
        (string Caption, string Type, float X)[] tabs = [("DAILY", "daily", 0.2f), ("WEEKLY", "weekly", 0.5f), ("MONTHLY", "monthly", 0.8f)];
        // Each pass of a foreach has its own variables, so the handler keeps its tab's type: DAILY
        // asks for "daily". The x values are fractions of the panel's width. If the instance a tab
        // calls is missing, the tap does nothing.
        foreach (var (caption, type, x) in tabs)
        {
            // The weekly tab is the header's weekly tournament control.
            Action open = type == "weekly" ? static () => fetchBalance.instance?.TournamentBtn() : () => PlayfabGameController.Instance?.ShowTournament(type);
            Button(panel, caption + " Tab", caption, new Vector2(x, 0f), new Vector2(150f, 48f), open, new Vector2(0f, 108f), Ink, 20f);
        }

        Text(panel, "Ends In", "ENDS IN", new Vector2(0.5f, 0f), new Vector2(300f, 30f), 20f, TextAlignment.Center, Ink, new Vector2(0f, 156f));
        // The labels are centred at -150, -50, 50 and 150 around the middle; at 90 wide they stand
        // 10 units apart.
        var countdown = new Label[4];
        string[] names = ["Days", "Hours", "Minutes", "Seconds"];
        for (var i = 0; i < countdown.Length; i++)
            countdown[i] = Text(panel, names[i], "", new Vector2(0.5f, 0f), new Vector2(90f, 44f), 32f, TextAlignment.Center, Ink, new Vector2(-150f + 100f * i, 194f));
        var prize = Text(panel, "Prize", "", new Vector2(0.5f, 0f), new Vector2(460f, 50f), 34f, TextAlignment.Center, Accent, new Vector2(0f, 248f));

        // The two areas share the same place: both start at 290, just under the prize, with the
        // entry area reaching 710 and the standings 830. Both start hidden, and only one should be
        // shown at a time.
        var (entryArea, lowBalance, feeCaption, reward) = BuildEntryArea(panel);
        var (standings, rows, template, ownRank, ownScore) = BuildStandings(panel);
        Button(panel, "Close", "CLOSE", new Vector2(0.5f, 1f), new Vector2(220f, 64f), () => panel.SetActive(false), new Vector2(0f, -50f));
        panel.SetActive(false);

        // The tutorial hangs on the canvas, not on the panel, and is created after it. It
        // therefore covers the panel and is shown and hidden separately; closing the panel does
        // not close it.
        var (tutorial, card) = MenuScene.Dialog(canvas, "Tournament Tutorial", "TOURNAMENTS", 420f);
        var body = Text(card, "Body",
            "Pay the entry fee in OVL to join a tournament. Every won level posts its score; the best player when the countdown ends wins the prize in sats.",
            new Vector2(0.5f), new Vector2(400f, 190f), 22f);
        body.WordWrap = true;
        MenuScene.FootButton(card, "Close", "GOT IT", 200f, () => tutorial.SetActive(false));
        tutorial.SetActive(false);

        return new TournamentScreen
        {
            Panel = panel,
            Tutorial = tutorial,
            Title = title,
            Prize = prize,
            EntryArea = entryArea,
            LowBalance = lowBalance,
            FeeCaption = feeCaption,
            Reward = reward,
            Standings = standings,
            Rows = rows,
            RowTemplate = template,
            OwnRank = ownRank,
            OwnScore = ownScore,
            Countdown = countdown,
        };
    }

    /// <summary>Hands the entry area's texts and the screen to the backend controller.</summary>
    public void ConnectTo(PlayfabGameController controller)
    {
        // The controller gets the whole screen here, whereas the standings manager's
        // LeaderboardPanel gets only the standings box.
        controller.TournamentPanel = Panel;
        controller.tournamentTitleText = Title;
        // The entry area goes to both components, here and as EntryFee in the other overload, so a
        // change to its structure affects both.
        controller.go_leaderboard = EntryArea;
        controller.lowBalanceText = LowBalance;
        controller.entryFeeText = FeeCaption;
        controller.entryRewardText = Reward;
        controller.winningPrizeText = Prize;
    }

    /// <summary>Hands the standings, countdown, panels and tutorial to the standings manager.</summary>
    public void ConnectTo(MyLeaderboardManager standings)
    {
        standings.leaderboardTutorial = Tutorial;
        // Rows is the scrolled parent for the standings rows. The template on the next line is not
        // one of its children, so the list starts empty.
        standings.leaderboardContainer = Rows;
        standings.leaderboardScoreUI = RowTemplate;
        standings.URankTxt = OwnRank;
        standings.UScoreTxt = OwnScore;
        (standings.daysText, standings.HoursText, standings.MinutesText, standings.SecondsText) = (Countdown[0], Countdown[1], Countdown[2], Countdown[3]);
        standings.LeaderboardPanel = Standings;
        standings.EntryFee = EntryArea;
    }

    /// <summary>The entry area's three views: enrolled (child 0), low balance (child 1) and pay (child 2).</summary>
    private static (SceneObject Area, Label LowBalance, Label FeeCaption, Label Reward) BuildEntryArea(SceneObject panel)
    {
        // The area and its views are all inactive at first, so a view appears only when both it
        // and the area are activated.
        var area = Box(panel, "Entry Fee", MenuWidgets.Card, new Vector2(0.5f, 0f), new Vector2(480f, 420f), new Vector2(0f, 500f));
        // Each call appends a child to the area, so the order of the calls fixes the indices given
        // in the summary. A view added between them would shift the later ones; append new views
        // at the end.
        SceneObject View(string name)
        {
            var view = area.CreateChild(name);
            view.AddComponent<Widget>().Stretch();
            view.SetActive(false);
            return view;
        }
        var enrolled = View("Enrolled");
        Text(enrolled, "Text", "You are in this tournament.", new Vector2(0.5f), new Vector2(440f, 60f), 26f);
        var low = View("Low Balance");
        var lowBalance = Text(low, "Text", "", new Vector2(0.5f, 0.4f), new Vector2(440f, 100f), 30f, TextAlignment.Center, Warning);
        lowBalance.WordWrap = true;
        Text(low, "Hint", "Win levels to earn OVL.", new Vector2(0.5f, 0.65f), new Vector2(440f, 40f), 22f);
        var pay = View("Pay");
        var reward = Text(pay, "Reward", "", new Vector2(0.5f, 0.3f), new Vector2(440f, 110f), 24f);
        reward.WordWrap = true;
        // The caption starts empty because it is the fee text itself, which the controller
        // receives as entryFeeText.
        var button = Button(pay, "Pay Button", "", new Vector2(0.5f, 0.7f), new Vector2(300f, 80f), static () => MyLeaderboardManager.instance?.EnrollTournament());
        // Button returns only the button, so its caption is fetched as the first child. This
        // relies on MenuWidgets.Button creating the caption before any other child.
        var feeCaption = button.SceneObject.Transform.GetChild(0).SceneObject.GetComponent<Label>()!;
        area.SetActive(false);
        return (area, lowBalance, feeCaption, reward);
    }

    /// <summary>The standings: a header line, the scrolled rows and the player's own line.</summary>
    private static (SceneObject Panel, SceneObject Rows, LeaderboardPlayerContainer Template, Label OwnRank, Label OwnScore) BuildStandings(SceneObject panel)
    {
        var standings = Box(panel, "Standings", MenuWidgets.Card, new Vector2(0.5f, 0f), new Vector2(480f, 540f), new Vector2(0f, 560f));
        Text(standings, "Rank Heading", "#", new Vector2(0f, 0f), new Vector2(60f, 30f), 18f, TextAlignment.Right, Accent, new Vector2(50f, 22f));
        Text(standings, "Name Heading", "PLAYER", new Vector2(0f, 0f), new Vector2(250f, 30f), 18f, TextAlignment.Left, Accent, new Vector2(220f, 22f));
        Text(standings, "Score Heading", "SCORE", new Vector2(1f, 0f), new Vector2(120f, 30f), 18f, TextAlignment.Right, Accent, new Vector2(-80f, 22f));

        // Shows eleven rows: 11 × 38 = 418 units. The centre at 44 + 5.5 × 38 = 253 puts the top
        // edge at 44, just below the headings, and the bottom at 462, above the player's own line.
        // The 11 and the 5.5 must change together.
        var viewport = Box(standings, "Rows Viewport", new Color(0f, 0f, 0f, 0.01f), new Vector2(0.5f, 0f), new Vector2(460f, RowHeight * 11), new Vector2(0f, 44f + RowHeight * 5.5f));
        // Lets the nearly invisible panel take pointer input, so a drag is caught between the rows
        // as well.
        viewport.GetComponent<Panel>()!.RaycastTarget = true;
        var rows = viewport.CreateChild("Rows");
        rows.AddComponent<Widget>().Stretch();
        // The list component sits on the fixed viewport and gets the rows object as the content to
        // scroll.
        viewport.AddComponent<StandingsList>(l =>
        {
            l.Content = rows;
            l.RowHeight = RowHeight;
        });

        // The own line repeats the headings' x offsets, which keeps the columns aligned. They are
        // the row cells' centres plus 10, because the 460-wide viewport is centred in the 480-wide
        // box: rank 40 becomes 50 and name 210 becomes 220, while score 390 becomes 400, which is
        // -80 from the right edge.
        var ownRank = Text(standings, "Own Rank", "", new Vector2(0f, 1f), new Vector2(60f, 34f), 22f, TextAlignment.Right, Accent, new Vector2(50f, -30f));
        Text(standings, "Own Name", "YOU", new Vector2(0f, 1f), new Vector2(250f, 34f), 22f, TextAlignment.Left, Accent, new Vector2(220f, -30f));
        var ownScore = Text(standings, "Own Score", "", new Vector2(1f, 1f), new Vector2(120f, 34f), 22f, TextAlignment.Right, Accent, new Vector2(-80f, -30f));
        standings.SetActive(false);
        return (standings, rows, BuildRowTemplate(), ownRank, ownScore);
    }

    /// <summary>One standings row: rank, name, score and the first-place badge.</summary>
    private static LeaderboardPlayerContainer BuildRowTemplate()
    {
        var template = SceneObject.CreateTemplate("Standings Row");
        template.AddComponent<Widget>().Size = new Vector2(460f, RowHeight - 4f);
        // Adds one text cell to the template. x is the cell's centre measured from the row's left
        // edge, so Rank at 40 with width 60 covers 10 to 70. Moving a cell means moving its
        // heading and the player's own line as well.
        Label Cell(string name, float x, float width, TextAlignment alignment)
        {
            var cell = template.CreateChild(name);
            var label = cell.AddComponent<Label>(l =>
            {
                l.FontSize = 22f;
                l.Alignment = alignment;
                l.Color = Ink;
            });
            var widget = cell.GetComponent<Widget>() ?? cell.AddComponent<Widget>();
            widget.SetAnchors(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f));
            widget.Size = new Vector2(width, RowHeight - 4f);
            widget.AnchoredPosition = new Vector2(x, 0f);
            return label;
        }
        // A narrow bar at the row's left edge, 5 to 15 units in. It is handed to the row component
        // below as prize, so that it can be switched per row.
        var prize = template.CreateChild("Prize");
        prize.AddComponent<Image>(i => i.Color = Accent);
        var badge = prize.GetComponent<Widget>() ?? prize.AddComponent<Widget>();
        badge.SetAnchors(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f));
        badge.Size = new Vector2(10f, 24f);
        badge.AnchoredPosition = new Vector2(10f, 0f);
        return template.AddComponent<LeaderboardPlayerContainer>(row =>
        {
            row.rankText = Cell("Rank", 40f, 60f, TextAlignment.Right);
            row.nameText = Cell("Name", 210f, 250f, TextAlignment.Left);
            row.scoreText = Cell("Score", 390f, 120f, TextAlignment.Right);
            row.prize = prize;
        });
    }
}
