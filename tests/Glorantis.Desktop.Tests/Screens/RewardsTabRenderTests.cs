/*
 * Drives the reward screens with prepared responses and checks their texts, state and sampled
 * pixels. Each test builds a RewardsScene, which assembles the screens under one canvas and
 * activates the systems object before the canvas. A test then calls a controller's response
 * handler, or fills the gift statics before opening the screen, and lets Run play the animations
 * before taking a shot. Gift and daily reward data live in static state shared between tests, so
 * disposing the scene resets it.
 */
using Glorantis.Desktop.Rendering;
using Glorantis.Engine;

namespace Glorantis.Desktop.Tests.Screens;

/// <summary>The reward screens drawn by the real renderer: the rewards tab, the daily gift, the gifts screen and achievements.</summary>
public class RewardsTabRenderTests
{
    private sealed class RewardsScene : ScreenRig
    {
        public RewardsScene()
        {
            // Starts from empty preferences, so nothing remembered by an earlier test affects
            // these screens.
            Halvo.PlayerPrefs.Store = new MemoryKeyValueStore();
            Systems = new GameObject("Systems");
            // Systems and canvas both stay inactive while the builders attach components and link
            // them, so nothing wakes with half its references missing.
            Systems.SetActive(false);
            Systems.AddComponent<LadderAssets>();
            Systems.AddComponent<GameRules>().rules = new GameRulesResponse { giftSettings = new GiftRewardSettings { canMultiplyWithRV = true, sendGiftInterval = 86400 } };
            Tab = Systems.AddComponent<GlorantisRewardsController>();
            var canvas = new GameObject("Canvas");
            canvas.transform.Stretch();
            // Held back until the systems are active, so the controllers there wake before the
            // screens that use them.
            canvas.SetActive(false);
            Lobby = Ui.Node(canvas, "Lobby");
            Ui.Gradient(Lobby, Palette.BackgroundTop, Palette.BackgroundBottom);
            RewardsScreen = RewardsTabBuilder.Build(Lobby, Tab, null);
            GiftsScreen = GiftsBuilder.Build(Lobby, Systems);
            AchievementsScreen = AchievementsBuilder.Build(Lobby, Systems.AddComponent<TransitionsController>());
            Track = RewardTrackBuilder.Build(canvas, Systems, RewardsScreen);
            Daily = DailyGiftBuilder.Build(Ui.Node(canvas, "Popups"), Systems);
            Systems.SetActive(true);
            canvas.SetActive(true);
        }

        public GameObject Systems { get; }
        public GameObject Lobby { get; }
        public GlorantisRewardsController Tab { get; }
        public DailyRewardsController Daily { get; }
        public RewardController Track { get; }
        public GameObject RewardsScreen { get; }
        public GameObject GiftsScreen { get; }
        public GameObject AchievementsScreen { get; }

        public override void Dispose()
        {
            // The base rig is torn down first and the statics are cleared afterwards, so objects
            // going away cannot leave values behind in them. The new store drops whatever
            // preferences the test wrote.
            base.Dispose();
            UserGiftController.ResetStatics();
            DailyRewardsController.ResetStatics();
            Halvo.PlayerPrefs.Store = new MemoryKeyValueStore();
        }
    }

    /// <summary>
    /// The caps on red and blue keep out gold, white and cyan: (60, 200, 90) counts, while (60,
    /// 200, 200) does not.
    /// </summary>
    private static bool IsGreen((byte r, byte g, byte b, byte a) p) => p.g > 150 && p.r < 120 && p.b < 150;
    /// <summary>
    /// The floor on blue separates pink from plain red and the cap on green rejects white: (255,
    /// 105, 180) counts, (255, 0, 0) does not.
    /// </summary>
    private static bool IsPink((byte r, byte g, byte b, byte a) p) => p.r > 200 && p.g < 140 && p.b > 120;

    /// <summary>
    /// Builds a response in which extraTimeSeen decides whether the third tile is full: it needs 1
    /// advert, so 1 fills it and 0 leaves it waiting. The first tile stands at 1 of 2 and the box
    /// at 5 of 8. The big reward measures totalAdsSeen against its own RVAmount, giving 7/20.
    /// </summary>
    private static RewardsResponse Tab(int extraTimeSeen) => new()
    {
        rewards = new Rewards
        {
            totalAdsSeen = 7,
            lifelineRewards =
            [
                new() { id = "lifeline_5050", lifelineID = "50:50", amount = 1, RVAmount = 2, adsSeen = 1, cost = 150 },
                new() { id = "lifeline_askthenation", lifelineID = "AskTheNation", amount = 1, RVAmount = 2, cost = 150 },
                new() { id = "lifeline_extratime", lifelineID = "ExtraTime", amount = 1, RVAmount = 1, adsSeen = extraTimeSeen, cost = 75 },
                new() { id = "box_3", lifelineID = "box", amount = 1, RVAmount = 8, adsSeen = 5, cost = 900 },
            ],
        },
        bigReward = new GemReward { id = "bigReward", amount = 1000, RVAmount = 20 },
        lifelines = [new() { id = "50:50", amount = 2 }, new() { id = "AskTheNation", amount = 1 }, new() { id = "ExtraTime", amount = 3 }, new() { id = "Switch", amount = 0 }],
    };

    [Fact]
    public void TheRewardsTabShowsTheBigRewardAndATileReadyToClaim()
    {
        using var s = new RewardsScene();
        s.RewardsScreen.SetActive(true);
        s.Tab.OnRewardsGetReturned(null, Tab(extraTimeSeen: 1));
        s.Tab.onLifelinesChanged([.. Tab(1).lifelines]);
        s.Run(1f);
        var img = s.Shot("rewards-tab");

        // The counters follow the order of the response's lifelines, and an amount of zero still
        // shows as x0 instead of being hidden.
        Assert.Equal(["x2", "x1", "x3", "x0"], s.Tab._counters.Select(c => c.amountText.text));
        Assert.Equal("7/20", s.Tab.bigRewardBar.text.text);
        // The big reward's gold rim, the first tile's green watch button, the full tile's gold claim button.
        Assert.True(Pixels.Count(img, 20, 250, 500, 140, Pixels.IsGold) > 1500, "no big reward panel");
        // The first tile has 1 of its 2 adverts seen, so it must still offer watching; the third,
        // 280 pixels lower, is full and must offer the claim.
        Assert.True(Pixels.Count(img, 370, 425, 135, 45, IsGreen) > 2000, "no watch button");
        Assert.True(Pixels.Count(img, 370, 705, 135, 45, Pixels.IsGold) > 2000, "no claim button on the full tile");
        Assert.Equal("Lvl.3", s.Tab.tiles[3].boxLevelText.text);
    }

    [Fact]
    public void ATrackShowsEachCardByItsStageAndTheBigRewardFilling()
    {
        using var s = new RewardsScene();
        // Makes a card whose stage follows from its numbers: 1 of 2 reads WATCH, 3 of 3 reads
        // CLAIM, and 6 of 6 with claimed set reads DONE, so claimed outranks a full bar.
        RewardInfo Card(string id, string type, int amount, int watch, int progress, bool claimed = false) => new()
        {
            id = id, title = id.ToUpperInvariant(), rewardType = type, amount = amount, watchAmount = watch, progress = progress, claimed = claimed,
        };
        s.Track.EnterScreen();
        s.Track.OnRewardsGot(null, new RewardResponse
        {
            bigReward = Card("big", "diamonds", 500, 10, 6),
            rewards = [Card("watching", "diamonds", 50, 2, 1), Card("full", "50:50", 1, 3, 3), Card("done", "Switch", 2, 6, 6, claimed: true)],
            rewardsDate = DateTimeOffset.UtcNow.AddHours(5).ToUnixTimeSeconds(),
        });
        s.Run(1.5f);
        var img = s.Shot("reward-track");

        Assert.Equal("2", s.Track.notificationText.text);
        // Single throws unless exactly one stage of a card is active, so this also catches two
        // stages showing at once.
        Assert.Equal(["WATCH", "CLAIM", "DONE"], s.Track.rewardItems.Select(i => i.ui._stageUI.Single(l => l.ui.activeSelf).ui.GetComponentInChildren<Text>()!.text));
        Assert.Matches(@"^\d{2,}:\d{2}:\d{2}$", s.Track.timeText.text); // by the server's time, which this rig does not fetch
        // The big reward's gold card, the full card's gold claim, the first card's green watch.
        Assert.True(Pixels.Count(img, 20, 126, 500, 120, Pixels.IsGold) > 1500, "no big reward card");
        Assert.True(Pixels.Count(img, 406, 296, 104, 40, IsGreen) > 1500, "no watch look on the first card");
        Assert.True(Pixels.Count(img, 406, 414, 104, 40, Pixels.IsGold) > 1500, "no claim look on the full card");
    }

    [Fact]
    public void TheDailyGiftsBoxRattlesOpensAndShowsItsPrizeInTheShine()
    {
        using var s = new RewardsScene();
        // The response is handed straight to the handler, with claiming allowed, so the boxes can
        // be picked without a request.
        s.Daily.OnPopupGet(null, new DailyRewardResponse { canClaim = true, showDouble = true, reward = new DailyRewardItem { prop = "diamonds", amount = 100 } });
        s.Run(0.5f);
        s.Shot("daily-gift-pick");
        // Choosing and opening are separate steps: giftSelected brings the pink box to the middle,
        // and the press after one second opens it.
        s.Daily.giftSelected("pink");
        s.Run(1.0f);
        var lid = s.Shot("daily-gift-lid");
        var pink = s.Daily.gifts.Single(g => g._color == "pink");
        pink.pressed();
        s.Run(2.2f);
        var revealed = s.Shot("daily-gift-revealed");

        Assert.True(pink.opened);
        // The pair of counts proves a move: pink must fill the middle and be nearly gone from the
        // left, so a second copy drawn in the centre would fail.
        Assert.True(Pixels.Count(lid, 170, 380, 200, 200, IsPink) > 3000, "the picked box is not in the middle");
        Assert.True(Pixels.Count(lid, 20, 380, 120, 160, IsPink) < 50, "the picked box stayed at its place");
        // The claim button (gold) and the shine behind the prize.
        Assert.True(Pixels.Count(revealed, 140, 725, 260, 50, Pixels.IsGold) > 3000, "no claim button");
        // The same block in the earlier lid shot is the baseline, so the check measures the added
        // shine and not the background's own brightness.
        Assert.True(ScreenShots.Brightness(revealed, 200, 300, 140, 60) > ScreenShots.Brightness(lid, 200, 300, 140, 60) + 15, "no shine");
    }

    [Fact]
    public void TheGiftsScreenListsItsTilesAndOpensAGift()
    {
        using var s = new RewardsScene();
        // Both statics are filled before the screen is activated, so it finds its two gifts ready
        // when it opens.
        UserGiftController._userGifts = [new() { prop = "diamonds", amount = 200, canMultiplyWithRV = true }, new() { prop = "Switch", amount = 1 }];
        UserGiftController.gotGifts = true;
        s.GiftsScreen.SetActive(true);
        s.Run(0.5f);
        var list = s.Shot("gifts");
        var screen = GiftScreenController.instance;
        Assert.Equal(2, screen._giftsToOpen.Count);
        Assert.NotNull(screen._giftToSend);
        Assert.True(Pixels.Count(list, 30, 240, 90, 100, IsPink) > 1500, "no received gift box");

        // The first call, with a gift, brings up its box; the call without an argument, 1.7
        // seconds later, opens it. The wait between them lets the box arrive.
        screen.OpenGift(screen._giftsToOpen[0]);
        s.Run(1.7f);
        screen.OpenGift();
        s.Run(1.5f + 2.6f);
        var opened = s.Shot("gift-opened");
        Assert.True(Pixels.Count(opened, 130, 795, 280, 50, Pixels.IsGold) > 3000, "no collect button");
        Assert.True(Pixels.Count(opened, 170, 450, 200, 140, IsPink) > 3000, "no open box in the middle");
    }

    [Fact]
    public void AchievementsShowTheirStarsAndTheClaimableOne()
    {
        using var s = new RewardsScene();
        // Completion compares progress with the current milestone's target: "ready" has 1 of 1 and
        // is complete, "second" has 4 of 10 and is not, "done" has 60 of 50. The milestone must be
        // 0 to 2, as it indexes the three targets.
        Achievement Card(string key, int milestone, int progress, bool claimed) => new()
        {
            key = key, name = key.ToUpperInvariant(), description = "Use lifelines: {0}/{1}", currentMilestone = milestone, progress = progress,
            isClaimed = claimed, isComplete = progress >= new[] { 1, 10, 50 }[milestone],
            condition = new AchievementCondition { eventKey = "Lifeline_Used", amount = [1, 10, 50] },
            rewards = [new() { type = "diamonds", info = "50" }, new() { type = "50:50", info = "2" }, new() { type = "diamonds", info = "500" }],
        };
        s.AchievementsScreen.SetActive(true);
        var controller = s.AchievementsScreen.GetComponent<AchievementsController>()!;
        controller.OnFetched(null, new AchievementResponse
        {
            achievements = [Card("ready", 0, 1, false), Card("second", 1, 4, false), Card("done", 2, 60, true)],
        });
        s.Run(1.5f);
        var img = s.Shot("achievements");

        var cards = controller._achievements.Select(p => p.Key).ToList();
        // Lit stars count the milestones already claimed: none for "ready", one for "second",
        // which is on its second target, and three for "done", whose last is claimed.
        Assert.Equal([0, 1, 3], cards.Select(c => c._stars.Count(t => t.isOn)));
        Assert.Equal("Complete!", cards[2]._claimText.text);
        Assert.Equal("4/10", cards[1]._progressText.text);
        // The first card's claim button is gold, the second's is not; the last card's three stars are lit.
        Assert.True(Pixels.Count(img, 370, 255, 135, 50, Pixels.IsGold) > 2000, "the ready card cannot be claimed");
        // The upper limit matters as much as the floor above: a button drawn gold whatever the
        // progress would pass the first check and fail here.
        Assert.True(Pixels.Count(img, 370, 470, 135, 50, Pixels.IsGold) < 200, "the card in progress looks claimable");
        Assert.True(Pixels.Count(img, 370, 572, 135, 40, Pixels.IsGold) > 500, "the complete card's stars are not lit");
        Assert.True(Pixels.Count(img, 370, 204, 135, 40, Pixels.IsGold) < 50, "the first card's stars are lit before any claim");
    }
}
