/*
 * Draws four social screens and checks both their texts and their pixels. Each test creates a
 * SocialScene, adds the components and screen it needs while the scene's two roots are inactive,
 * then calls Start to wake them. After that it feeds in data, runs the manual clock until
 * animations have settled and takes a shot. Account holds static state, so tests that change it
 * set it back at the end.
 */
using Glorantis.Desktop.Rendering;
using Glorantis.Engine;
using Glorantis.StandIns;
using Halvo;
using Halvo.UI;

namespace Glorantis.Desktop.Tests.Screens;

/// <summary>The winners ticker, the leaderboard, the "your Code" screen and the share notice, drawn by the real renderer.</summary>
public class SocialRenderTests
{
    /// <summary>
    /// A scene in two phases: the constructor leaves Systems and Canvas inactive so a test can
    /// still add components and builders, and Start then activates them together.
    /// </summary>
    private sealed class SocialScene : ScreenRig
    {
        public SocialScene()
        {
            Systems = new GameObject("Systems");
            Systems.SetActive(false);
            Canvas = new GameObject("Canvas");
            Canvas.transform.Stretch();
            Canvas.SetActive(false);
            Lobby = Ui.Node(Canvas, "Lobby");
            Ui.Gradient(Lobby, Palette.BackgroundTop, Palette.BackgroundBottom);
            var rules = Systems.AddComponent<GameRules>();
            // The tests below lean on these numbers: stampsForReward gives the card its five
            // stamps, and baseReferralReward is the "+250" on the code screen.
            rules.rules = new GameRulesResponse
            {
                codes = new CodesInfo { firstReferralReward = 500, baseReferralReward = 250, referredReward = 250, maxReferrals = 20, stampsForReward = 5, stampCompletedReward = 1000, codesEnabled = true },
                leaderboardPrizes = [100, 50, 25, 10],
            };
            Flow = Systems.AddComponent<TransitionsController>();
            Systems.AddComponent<LadderAssets>();
        }

        public GameObject Systems { get; }
        public GameObject Canvas { get; }
        public GameObject Lobby { get; }
        public TransitionsController Flow { get; }

        public void Start()
        {
            // Systems wake before the canvas, so the controllers are already active when the
            // screens that use them become active.
            Systems.SetActive(true);
            Canvas.SetActive(true);
        }
    }

    private static (byte r, byte g, byte b, byte a) At(RgbaImage img, int x, int y) => img[x, y];

    [Fact]
    public void TheTickerShowsFourWinnersWithTheirAmounts()
    {
        using var s = new SocialScene();
        s.Systems.AddComponent<SocialController>();
        var ticker = SocialBuilder.Ticker(s.Lobby, s.Systems.AddComponent<GameController>());
        // Switched off before Start, so the ticker shows just the winners handed to Set below.
        ticker._startAutomatically = false;
        s.Start();
        // A static setting that the cash texts depend on; the finally block puts the default back
        // even when an assertion fails.
        Account.Currency = new Currency { code = "GBP", symbol = "£" };
        try
        {
            // Five winners for four places. Winner 1 has 5 * 1 in cash, shown as "£5.00"; winner 2
            // is the only one paid in diamonds, shown as "12,500" in the other label.
            ticker.Set(Enumerable.Range(1, 5).Select(i => new SocialProfile
            {
                UID = "Guest" + i, PlayerName = "P" + i,
                Wins = [new SocialWin { WinType = i == 2 ? SocialProfile.WinType.Diamonds : SocialProfile.WinType.Cash, Amount = i == 2 ? 12500 : 5 * i }],
            }).ToArray());
            s.Run(2.2f);
            var img = s.Shot("social-ticker");
            Assert.Equal(4, ticker._playerIcons.Count);
            Assert.Equal("£5.00", ticker._playerIcons[0]._cashWin.text);
            Assert.Equal("12,500", ticker._playerIcons[1]._tokenWin.text);
            Assert.True(ticker._playerIcons[1]._tokenWin.gameObject.activeInHierarchy);
            Assert.False(ticker._playerIcons[1]._cashWin.gameObject.activeInHierarchy);
            // Each bubble's gold ring and green amount pill, either side of the middle, and nothing in the middle.
            foreach (var x in new[] { 60, 140, 400, 480 })
            {
                // The box is centred on the bubble: for x = 60 it spans 28 to 91, and the pill's
                // wider box below spans 20 to 99.
                Assert.True(Pixels.Count(img, x - 32, 200, 64, 50, Pixels.IsGold) > 80, "no ring at " + x);
                Assert.True(Pixels.Count(img, x - 40, 248, 80, 22, p => p.g > 150 && p.r < 120) > 200, "no pill at " + x);
            }
            // The box lies around the image's middle at x = 270. A few stray gold pixels are
            // allowed, a ring is not.
            Assert.True(Pixels.Count(img, 220, 200, 100, 70, Pixels.IsGold) < 10, "a bubble covers the crest");
        }
        finally { Account.Currency = Currency.Default; }
    }

    [Fact]
    public void TheLeaderboardShowsThePodiumTheOwnRowAndTheList()
    {
        using var s = new SocialScene();
        var popups = s.Systems.AddComponent<PopupsManager>();
        // The manager's popup reference is filled with an empty, inactive object before the
        // builder receives the manager.
        popups.topLeaderboardPopup = new GameObject("TopLeaderboardPopup", s.Canvas);
        popups.topLeaderboardPopup.SetActive(false);
        var board = LeaderboardBuilder.Build(s.Lobby, popups);
        s.Start();
        s.Flow.leaderboardScreen = board.gameObject;
        board.gameObject.SetActive(true);
        // Tokens fall by 60 a place, from 940 for Player1 to 460 for Player9, so the list arrives
        // in rank order. The current user is separate from it, and only the first entry names a
        // frame.
        board.Handle(new LeaderBoardResponse
        {
            currentUser = new CurrentUser { rank = 7, tokens = 120 },
            users = Enumerable.Range(1, 9).Select(i => new LeaderBoardEntry { name = "Player" + i, profileURL = "", tokens = 1000 - i * 60, frame = i == 1 ? "gold" : "" }).ToList(),
            endDateTime = DateTimeOffset.UtcNow.AddDays(2).AddHours(5).ToUnixTimeSeconds(),
        });
        s.Run(3f);
        var img = s.Shot("social-leaderboard");
        Assert.Equal("Player1", board.firstPlace._name.text);
        Assert.Equal("7", board.user._teir.text);
        // Nine users less the three on the podium leave six for the list.
        Assert.Equal(6, board.otherUsers.Count);
        // The end time is set from the real clock, so the minutes shown depend on when the test
        // runs; only the form of the text is checked.
        Assert.Matches(@"^\d+D \d{1,2}H \d{1,2}M$", board.timeText.text);
        // The gold frame on the first place in the ring's stead; the second keeps its plain ring.
        static (bool frame, bool ring) Looks(LeaderBoardUserUI row) =>
            (row.opponentFrame!.GetComponent<Image>()!.enabled, row.opponentFrame.gameObject.parent!.GetComponent<Image>()!.enabled);
        // Frame and ring exclude each other: "gold" turns the frame on and the ring off, an empty
        // frame name does the reverse.
        Assert.Equal((true, false), Looks(board.firstPlace));
        Assert.Equal((false, true), Looks(board.secondPlace));
        // The gold first plinth in the middle, the own row's gold rim, the first list row's panel.
        Assert.True(Pixels.Count(img, 200, 440, 140, 80, Pixels.IsGold) > 3000, "no first plinth");
        Assert.True(Pixels.Count(img, 20, 520, 500, 110, Pixels.IsGold) > 400, "no own row");
        // Compared with the bare left margin at the same height, so the background gradient
        // affects both sides alike.
        Assert.True(ScreenShots.Brightness(img, 40, 650, 460, 80) > ScreenShots.Brightness(img, 0, 650, 15, 80), "no list row");
    }

    [Fact]
    public void TheYourCodeScreenShowsTheLinkTheRewardAndTheStampCard()
    {
        using var s = new SocialScene();
        var codes = CodesBuilder.Build(s.Lobby, s.Systems, s.Flow);
        s.Start();
        Account.ShareCode = codes.linkAddress + MemberGetMemberController.LinkPath + "G9V69YE";
        // With 19 of 20 redeems left one is already used, so the test expects the base reward of
        // 250 and no first-time subtitle, not the first reward of 500.
        codes.redeemsLeft = 19;
        codes.friendCodeStampProgress = 2;
        // Given in milliseconds, unlike the leaderboard's end time in seconds. 30 hours are 1.25
        // days, and the text rounds up to "2d".
        codes.nextStampRefresh = DateTimeOffset.UtcNow.AddHours(30).ToUnixTimeMilliseconds();
        s.Flow.yourCodeScreen.SetActive(true);
        codes.OpenYourCodeScreen();
        s.Run(2.5f);
        var img = s.Shot("social-your-code");
        Assert.Equal("+250", codes.firstRedeemText.text);
        Assert.False(codes.firstTimeRewardSubtitle.activeSelf);
        Assert.Equal("Refresh in 2d", codes.refreshTimeText.text);
        // Progress 2 of 5 must switch on the first two stamps in child order and leave the other
        // three off.
        var stamps = codes.stampsParent.children.Select(c => c.GetComponent<ToggleObject>()!.isOn).ToList();
        Assert.Equal([true, true, false, false, false], stamps);
        // The gold share button and the two pink stamps on the card.
        Assert.True(Pixels.Count(img, 130, 460, 280, 60, Pixels.IsGold) > 8000, "no share button");
        Assert.True(Pixels.Count(img, 40, 600, 200, 70, p => p.r > 200 && p.g < 140 && p.b > 140) > 1500, "no stamps");
        Account.ShareCode = "";
    }

    [Fact]
    public void AShareLeavesANoticeOnScreen()
    {
        using var s = new SocialScene();
        var notice = SocialBuilder.Notice(Ui.Node(s.Canvas, "Sheets"));
        // The notice sits under the inactive canvas, so the scene has to be started before the
        // share for it to be seen.
        s.Start();
        ShareSheet.Share("Play with me", null, null, "Glorantis", "text/plain", true, "", ShareTarget.Any);
        s.Run(0.3f);
        var img = s.Shot("social-share-notice");
        Assert.Equal("Play with me", Platform.Clipboard.GetText());
        Assert.True(notice.panel.activeSelf);
        Assert.True(Pixels.Count(img, 100, 730, 340, 40, Pixels.IsGold) > 200, "no notice title");
        // 0.3 seconds have already passed, so a further full ShowSeconds carries the clock beyond
        // the notice's time.
        s.Run(ShareNotice.ShowSeconds);
        Assert.False(notice.panel.activeSelf);
    }
}
