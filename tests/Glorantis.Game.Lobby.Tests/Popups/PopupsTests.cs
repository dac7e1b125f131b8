/*
 * Tests the popup holder that PopupsBuilder builds, without the rest of the game. The constructor
 * sets up storage, the systems the holder works with and a canvas, and records events and errors
 * for the tests to read. Time passes only through Run or _game.Step, so animations are caught at
 * their start, on the way and at their end. Two tables of open and close pairs put the sliding and
 * the fading popups through one shared test each; the remaining tests cover the busy overlay,
 * errors, the stamp card and texts.
 */
using System.Reflection;
using Glorantis.Engine;
using Xunit;

namespace Glorantis.Tests.Popups
{
    /// <summary>The popup holder as the scene builds it, on a manual clock.</summary>
    public sealed class PopupsTests : IDisposable
    {
        /// <summary>
        /// Run divides by this, rounds up and adds one frame, so the asked time has passed in full:
        /// at 60 frames a second, 0.2 s becomes at least 13 frames.
        /// </summary>
        private const float Frame = FrameStepper.FrameSeconds;
        private readonly FrameStepper _game;
        private readonly PopupsManager _pm;
        private readonly GameRules _rules;
        private readonly List<EventData> _events = new();
        /// <summary>
        /// Filled through PopupsManager.ErrorShown, apart from the reported events in _events, so
        /// both ways out of showError can be checked.
        /// </summary>
        private readonly List<(string function, string message)> _errors = new();

        public PopupsTests()
        {
            // A fresh store in memory, set before any object exists, so that nothing left by
            // another test is read.
            Halvo.PlayerPrefs.Store = new MemoryKeyValueStore();
            _game = new FrameStepper();
            var systems = new GameObject("Systems");
            // showError reports its event from this location, which the error test expects to be
            // "Lobby".
            systems.AddComponent<AWS>().LastTransitionEventLocation = "Lobby";
            systems.AddComponent<LadderAssets>();
            _rules = systems.AddComponent<GameRules>();
            var canvas = new GameObject("Canvas");
            canvas.transform.Stretch();
            _pm = PopupsBuilder.Build(canvas);
            AWS.OnEventData += e => _events.Add(e);
            PopupsManager.ErrorShown += OnError;
        }

        public void Dispose()
        {
            // ErrorShown is static and outlives the test; without this, a later test's errors
            // would be added to this instance's list too.
            PopupsManager.ErrorShown -= OnError;
            _game.Dispose();
        }

        private void OnError(string f, string m) => _errors.Add((f, m));

        /// <summary>Runs the clock on by some seconds, a frame at a time.</summary>
        private void Run(float seconds) => _game.Step((int)MathF.Ceiling(seconds / Frame) + 1);

        /// <summary>
        /// The card under Content does the sliding while the popup's root stays put: 800 is off to
        /// the right, 0 in place and -800 off to the left.
        /// </summary>
        private static float ContentX(GameObject popup) => popup.Find("Content").transform.anchoredPosition.X;
        private static float BackdropAlpha(GameObject popup) => popup.Find("BG").GetComponent<Image>().color.a;

        [Fact]
        public void EveryPopupIsBuiltClosedUnderAnActiveHolder()
        {
            var root = _pm.gameObject;
            Assert.Equal("Popups", root.name);
            Assert.True(root.activeInHierarchy);
            // Popups are found by reflection, so a new public GameObject field is checked without
            // touching the test. The two names left out are the endings inside the stamp card and
            // not popups of their own.
            var popups = typeof(PopupsManager).GetFields(BindingFlags.Public | BindingFlags.Instance)
                .Where(f => f.FieldType == typeof(GameObject) && f.Name is not ("stampsComplete" or "stampsUncomplete"))
                .ToList();
            // Guards against an empty search, with which the loop below would pass without
            // checking anything.
            Assert.True(popups.Count >= 25);
            foreach (var field in popups)
            {
                var go = (GameObject)field.GetValue(_pm);
                Assert.True(go != null, field.Name + " is not wired");
                // Being a direct child matters for drawing order, which goes by position among the
                // holder's children.
                Assert.Same(root, go.parent);
                Assert.False(go.activeSelf, field.Name + " starts open");
            }
            // The overlay, the error popup and the blocker draw over every other popup.
            var last = root.children.TakeLast(3).ToArray();
            // Later children draw on top, so these three have to be added after the popups, and
            // the blocker last.
            Assert.Equal(new[] { _pm.loadingPopup, _pm.errorPopup, _pm.block }, last);
            Assert.Equal(PopupsBuilder.StampCount, _pm.stampsToggle.Length);
            Assert.Equal(PopupsBuilder.StampCount, _pm.stampsAnimation.Length);
            Assert.Equal(3, _pm.drawText.Length);
        }

        /// <summary>
        /// Each row holds a name for failure messages, how to open, how to close, and which popup
        /// to watch. Openers with arguments get sample values, as only the movement is tested.
        /// </summary>
        public static TheoryData<string, Action<PopupsManager>, Action<PopupsManager>, Func<PopupsManager, GameObject>> SlidePopups => new()
        {
            { "consent", p => p.showGDPR(), p => p.hideGDPR(), p => p.GDPRPopupV2 },
            { "you win", p => p.showYouWin(true), p => p.hideYouWin(), p => p.youWinPopup },
            { "you lose", p => p.showYouLose(false), p => p.hideYouLose(), p => p.youLosePopup },
            { "hot seat milestone", p => p.showHotSeatMilestoneRewards(3), p => p.hideHotSeatMilestoneRewards(), p => p.HotSeatMilestoneRewardsPopup },
            { "line entered", p => p.showLineEntered(), p => p.hideLineEntered(), p => p.lineAlreadyEnteredPopup },
            { "top of leaderboards", p => p.ShowTopOfLeaderboards(), p => p.hideTopOfLeaderboards(), p => p.topLeaderboardPopup },
            { "rewards info", p => p.showRewardsInfo(), p => p.hideRewardsInfo(), p => p.rewardInfoPopup },
            { "draw winner", p => p.showDrawWinner(new WinResult { id = "gold", jackpot = 10 }), p => p.hideDrawWinner(), p => p.drawWinnerPopup },
            { "milestone", p => p.showMilestoneRewards(5, 2), p => p.hideMilestoneRewards(), p => p.milestoneRewardsPopup },
            { "buy back in", p => p.showBuyBackIn(10), p => p.hideBuyBackIn(), p => p.buyBackInPopup },
            { "last person", p => p.showLastPersonStanding(), p => p.hideLastPersonStanding(), p => p.lastPersonStandingPopup },
            { "any popup", p => p.ShowPopup(p.youWinPopup), p => p.hideAnimatedPopup(p.youWinPopup), p => p.youWinPopup },
        };

        [Theory]
        [MemberData(nameof(SlidePopups))]
        public void SlidePopupsComeInFromTheRightAndLeaveToTheLeft(string name, Action<PopupsManager> open, Action<PopupsManager> close, Func<PopupsManager, GameObject> popupOf)
        {
            var popup = popupOf(_pm);
            open(_pm);
            Assert.True(popup.activeSelf, name);
            // Read before any frame has run: opening puts the card at its start at once, so it
            // cannot flash in the middle first.
            Assert.Equal(800f, ContentX(popup));
            Assert.Equal(0f, BackdropAlpha(popup));

            Run(0.15f);
            // The bounds leave out both ends, so the card has to be truly on its way.
            Assert.InRange(ContentX(popup), 1f, 799f);
            Run(0.2f);
            Assert.Equal(0f, ContentX(popup));
            // The backdrop stops at 0.86 and not at 1, which leaves the screen beneath faintly
            // visible.
            Assert.Equal(0.86f, BackdropAlpha(popup), 3);

            close(_pm);
            Run(0.15f);
            // The object has to stay active until the slide is over, or there would be nothing to
            // see leaving.
            Assert.True(popup.activeSelf, "still on its way out");
            Assert.InRange(ContentX(popup), -799f, -1f);
            Run(0.2f);
            Assert.False(popup.activeSelf);
            // It rests on the left after closing, so the next opening has to move it back to 800
            // first.
            Assert.Equal(-800f, ContentX(popup));
            Assert.Equal(0f, BackdropAlpha(popup), 3);
        }

        /// <summary>
        /// The first close is still running when the popup opens again. If its ending were not
        /// cancelled, it would switch off the popup that has just come back.
        /// </summary>
        [Fact]
        public void OpeningAgainWhileSlidingOutEndsOpen()
        {
            _pm.showYouWin(false);
            Run(0.35f);
            _pm.hideYouWin();
            // Short enough that the slide out is still under way.
            Run(0.1f);
            _pm.showYouWin(false);
            Run(0.5f);
            Assert.True(_pm.youWinPopup.activeSelf);
            Assert.Equal(0f, ContentX(_pm.youWinPopup));
        }

        /// <summary>
        /// Same shape as the sliding table, for popups that change the alpha of their CanvasGroup
        /// instead of moving.
        /// </summary>
        public static TheoryData<string, Action<PopupsManager>, Action<PopupsManager>, Func<PopupsManager, GameObject>> FadePopups => new()
        {
            { "rules", p => p.showTheRules(), p => p.hideTheRules(), p => p.theRulesPopup },
            { "sat rules", p => p.showTheSatRules(), p => p.hideTheSatRules(), p => p.theSatRulesPopup },
            { "scratch rules", p => p.showScratchRules(), p => p.hideScratchRules(), p => p.scratchRules },
            { "hot seat rules", p => p.showTheHotSeatRules(), p => p.hideTheHotSeatRules(), p => p.theHotSeatRulesPopup },
        };

        [Theory]
        [MemberData(nameof(FadePopups))]
        public void RulesPopupsFadeInAndOut(string name, Action<PopupsManager> open, Action<PopupsManager> close, Func<PopupsManager, GameObject> popupOf)
        {
            var popup = popupOf(_pm);
            var group = popup.GetComponent<CanvasGroup>();
            open(_pm);
            Assert.True(popup.activeSelf, name);
            // Active but fully transparent before the first frame, so the fade begins from
            // nothing.
            Assert.Equal(0f, group.alpha);
            Run(0.15f);
            Assert.InRange(group.alpha, 0.05f, 0.95f);
            Run(0.2f);
            Assert.Equal(1f, group.alpha);

            close(_pm);
            Run(0.15f);
            Assert.True(popup.activeSelf);
            Run(0.2f);
            Assert.False(popup.activeSelf);
            Assert.Equal(0f, group.alpha);
        }

        /// <summary>
        /// This popup opens without a fade-in, so closing has to leave its alpha at 1; left at 0,
        /// it would be invisible the next time.
        /// </summary>
        [Fact]
        public void FadeAndCloseLeavesThePopupClosedAtFullAlpha()
        {
            _pm.CodeUsed(2, 50, false, 0, 0, 0);
            var group = _pm.inviteCodeUsedPopup.GetComponent<CanvasGroup>();
            _pm.FadeAndClosePopup(_pm.inviteCodeUsedPopup);
            Run(0.15f);
            Assert.True(_pm.inviteCodeUsedPopup.activeSelf);
            Assert.InRange(group.alpha, 0.05f, 0.95f);
            Run(0.2f);
            Assert.False(_pm.inviteCodeUsedPopup.activeSelf);
            Assert.Equal(1f, group.alpha);
        }

        [Fact]
        public void OlderConsentFadesOutThenCloses()
        {
            // Switched on by hand, since the test needs only the closing half.
            _pm.GDPRPopup.SetActive(true);
            var group = _pm.GDPRPopup.GetComponent<CanvasGroup>();
            _pm.fadeOutGDPR();
            Run(0.2f);
            Assert.True(_pm.GDPRPopup.activeSelf);
            Run(0.2f);
            Assert.False(_pm.GDPRPopup.activeSelf);
            // Full alpha is restored after closing, so that switching the object on is enough to
            // see it again.
            Assert.Equal(1f, group.alpha);
        }

        // Busy overlay and error -------------------------------------------------------------------

        [Theory]
        [InlineData("show,show,hide", false)]
        [InlineData("show,hide,hide", false)]
        [InlineData("hide", false)]
        [InlineData("hide,show", true)]
        [InlineData("show,show", true)]
        public void BusyOverlayHasNoCount(string calls, bool shown)
        {
            // The last call decides: two shows are undone by one hide, and an extra hide does not
            // swallow a later show.
            foreach (var call in calls.Split(','))
                if (call == "show") _pm.showLoading(); else _pm.hideLoading();
            Assert.Equal(shown, _pm.loadingPopup.activeSelf);
            Assert.Equal(shown, _pm.isLoading);
        }

        [Fact]
        public void BusyOverlaySpinsAndBlocksPresses()
        {
            _pm.showYouWin(false);
            // Lets the popup arrive, so that the failed press below can only be due to the
            // overlay.
            Run(0.4f);
            _pm.showLoading();
            var spinner = _pm.loadingPopup.Find("Spinner").transform;
            float before = spinner.localRotation;
            _game.Step(10);
            Assert.NotEqual(before, spinner.localRotation);
            Assert.False(_game.Scene.Input.Click(_pm.youWinPopup.Find("Content/Continue")), "the overlay covers the popup");
            _pm.hideLoading();
            // The same press lands once the overlay is gone, which proves that the button itself
            // worked.
            Assert.True(_game.Scene.Input.Click(_pm.youWinPopup.Find("Content/Continue")));
        }

        [Fact]
        public void ErrorIsRecordedAndRaisedOnEveryCallAndItsButtonClosesIt()
        {
            _pm.showError("getStateReturned", "no such player");
            Assert.True(_pm.errorPopup.activeSelf);
            // The popup is already open here; the second call must still be recorded and not
            // ignored.
            _pm.showError("getStateReturned", "again");
            Assert.True(_pm.errorPopup.activeSelf);

            Assert.Equal(new[] { ("getStateReturned", "no such player"), ("getStateReturned", "again") }, _errors);
            var shown = _events.Where(e => e.eventDescription == "Error_Popup_Shown").ToList();
            Assert.Equal(2, shown.Count);
            Assert.All(shown, e => Assert.Equal("Lobby", e.location));
            // The event carries the function's name in eventDescription2 and the message in
            // eventDescription3.
            Assert.Equal("getStateReturned", shown[0].eventDescription2);
            Assert.Equal("no such player", shown[0].eventDescription3);
            Assert.Equal("again", shown[1].eventDescription3);

            // The button closes its own popup (so the click helper cannot confirm it landed).
            _game.Scene.Input.Click("Canvas/Popups/ErrorPopup/Content/Close");
            Assert.False(_pm.errorPopup.activeSelf);
        }

        /// <summary>
        /// The static call has to have the same effects as showError on the instance: popup,
        /// ErrorShown and event, each once.
        /// </summary>
        [Fact]
        public void StaticHelperGoesThroughTheHolder()
        {
            PopupsManager.ShowError("gameRulesFetchCallback", "timeout");
            Assert.True(_pm.errorPopup.activeSelf);
            Assert.Single(_errors);
            Assert.Single(_events, e => e.eventDescription == "Error_Popup_Shown");
        }

        [Fact]
        public void BlockerCoversEverything()
        {
            _pm.showYouWin(false);
            // The popup is in place before the blocker goes up, so the refused press is the
            // blocker's doing.
            Run(0.4f);
            _pm.SetBlockScreen(true);
            Assert.False(_game.Scene.Input.Click(_pm.youWinPopup.Find("Content/Continue")));
            _pm.SetBlockScreen(false);
            Assert.False(_pm.block.activeSelf);
        }

        // Popups that show data ----------------------------------------------------------------------

        [Fact]
        public void DrawWinShowsTheDrawsTitleColourAndJackpot()
        {
            _pm.showDrawWinner(new WinResult { id = "silver", jackpot = 12500, tickets = 3 });
            Assert.Equal("Silver Draw", _pm.drawWinnerTitle.text);
            // U+FFFC is the object replacement character; it marks where the inline sats sprite
            // sits in front of the grouped number.
            Assert.Equal("\uFFFC12,500", _pm.drawWinnerJackpotAmount.visibleText);
            // Assert.Single returns the one sprite it finds, so this checks both the count and the
            // picture.
            Assert.Same(GemArt.Sats, Assert.Single(_pm.drawWinnerJackpotAmount.GetInlineSprites()));
            var assets = DrawAssets.Default;
            // The id "silver" has to reach the title, the three coloured texts and both panels;
            // one left out would keep another draw's look.
            Assert.All(_pm.drawText, t => Assert.Equal(assets.GetDrawColor("silver"), t.color));
            Assert.Same(assets.getDrawPanel("silver", DrawAssets.drawPanelType.win), _pm.drawWinnerBG.sprite);
            Assert.Same(assets.getDrawPanel("silver", DrawAssets.drawPanelType.recess), _pm.drawWinnerRecess.sprite);

            Run(0.4f);
            _pm.MoveWinnerOfScreen();
            Run(0.4f);
            // Unlike hideDrawWinner, this sends the card back to the right and leaves the popup
            // active.
            Assert.Equal(800f, ContentX(_pm.drawWinnerPopup));
            Assert.True(_pm.drawWinnerPopup.activeSelf);
        }

        /// <summary>
        /// The rows for 1 and 2 friends lie on either side of the change of title, and 0 shares the
        /// title of 1.
        /// </summary>
        [Theory]
        [InlineData(0, "Yeah!")]
        [InlineData(1, "Yeah!")]
        [InlineData(2, "Oh, Wow!")]
        [InlineData(3, "Oh, Wow!")]
        public void InviteCodeUsedTitleFollowsTheNumberOfFriends(int friends, string title)
        {
            _pm.CodeUsed(friends, 40, false, 0, 0, 0);
            Assert.Equal(title, _pm.inviteCodeTitle.text);
            Assert.Equal(friends + " of your friends\n used your Invite Code!", _pm.inviteCodeSubtitle.text);
            Assert.Equal("x40", _pm.inviteCodeAmount.text);
            Assert.True(_pm.inviteCodeUsedPopup.activeSelf);
            // Full alpha at once: this popup has no fade-in, only the fade on closing.
            Assert.Equal(1f, _pm.inviteCodeUsedPopup.GetComponent<CanvasGroup>().alpha);
        }

        [Theory]
        [InlineData(false)]
        [InlineData(true)]
        public void InviteCodeCloseLeadsToTheStampsWhenAsked(bool showStamps)
        {
            _pm.CodeUsed(1, 40, false, 0, 0, 0); // an earlier binding that must be replaced
            _pm.CodeUsed(1, 40, showStamps, 3, 1, 100);
            _game.Scene.Input.Click(_pm.inviteCodeCloseButton.gameObject);
            // With stamps to show, the popup closes in the same call and the stamp card opens, so
            // no time is run. Without them it fades out, which needs the 0.4 s.
            if (showStamps)
            {
                Assert.False(_pm.inviteCodeUsedPopup.activeSelf);
                Assert.True(_pm.stampPopup.activeSelf);
                Assert.Equal("100", _pm.stampRewardText.text);
            }
            else
            {
                Run(0.4f);
                Assert.False(_pm.inviteCodeUsedPopup.activeSelf);
                Assert.False(_pm.stampPopup.activeSelf);
            }
        }

        /// <summary>
        /// Five stamps against a card of 5 complete it; against a card of 6 they leave it one
        /// short.
        /// </summary>
        [Theory]
        [InlineData(5, true)]
        [InlineData(6, false)]
        public void StampCardStampsTheNewOnesInTurnThenShowsItsEnding(int stampsForReward, bool complete)
        {
            // Set before ShowStamps, because the card takes both the target and the 250 bonus from
            // the rules.
            _rules.rules = new GameRulesResponse { codes = new CodesInfo { stampsForReward = stampsForReward, stampCompletedReward = 250 } };
            _pm.ShowStamps(5, 2, 100);
            Assert.True(_pm.stampPopup.activeSelf);
            // Of 5 stamps 2 are new, so the first 5 - 2 = 3 are on from the start, and indexes 3
            // and 4 are left to be stamped.
            Assert.Equal(new[] { true, true, true, false, false }, _pm.stampsToggle.Select(t => t.isOn));
            Assert.Equal("100", _pm.stampRewardText.text);

            _game.Step();
            Assert.True(_pm.stampsAnimation[3].isPlaying);
            // The new stamps go one after another: index 4 has to wait for index 3 to land.
            Assert.False(_pm.stampsAnimation[4].isPlaying);
            _game.Until("stamp 3 landed", () => !_pm.stampsAnimation[3].isPlaying);
            // Two more frames let the card notice the landing and start the next stamp.
            _game.Step(2);
            Assert.True(_pm.stampsAnimation[4].isPlaying);
            // Neither ending may show while a stamp is still to land.
            Assert.False(_pm.stampsComplete.activeSelf || _pm.stampsUncomplete.activeSelf);
            _game.Until("stamp 4 landed", () => !_pm.stampsAnimation[4].isPlaying);
            _game.Step(2);

            Assert.Equal(complete, _pm.stampsComplete.activeSelf);
            Assert.Equal(!complete, _pm.stampsUncomplete.activeSelf);
            if (!complete)
            {
                Assert.Equal("It's filling up! Complete your stamp card\n for an extra 250 diamonds bonus!", _pm.stampIncompleteText.text);
                var group = _pm.stampsUncomplete.GetComponent<CanvasGroup>();
                // The incomplete ending fades in, so just after it appears its alpha is still low.
                Assert.True(group.alpha < 0.2f);
                Run(0.5f);
                Assert.Equal(1f, group.alpha);
            }
            // The two stamps that were off at the start have to be left on once their animations
            // are over.
            Assert.All(_pm.stampsToggle.Take(5), t => Assert.True(t.onObject.activeSelf));
        }

        [Fact]
        public void StampCardWithoutNewStampsGoesStraightToItsEnding()
        {
            _rules.rules = new GameRulesResponse { codes = new CodesInfo { stampsForReward = 5, stampCompletedReward = 250 } };
            _pm.ShowStamps(2, 0, 100);
            _game.Step(2);
            // With 0 new stamps the first 2 - 0 = 2 are simply on, nothing plays, and the ending
            // is there after two frames.
            Assert.All(_pm.stampsAnimation, a => Assert.False(a.isPlaying));
            Assert.Equal(new[] { true, true, false, false, false }, _pm.stampsToggle.Select(t => t.isOn));
            Assert.True(_pm.stampsUncomplete.activeSelf);
            Assert.False(_pm.stampsComplete.activeSelf);
        }

        [Fact]
        public void DidntWinRunsItsActionAfterSlidingOutAndOnlyThen()
        {
            // No action has been given yet, so hiding must cope without one.
            _pm.hideYouDidntWin(); // before any show: only slides out
            Run(0.4f);
            Assert.False(_pm.YouDidntWinPopup.activeSelf);

            int ran = 0;
            _pm.showYouDidntWin(() => ran++);
            Run(0.4f);
            Assert.True(_game.Scene.Input.Click(_pm.YouDidntWinPopup.Find("Content/Close")));
            // The press only begins the slide; the action waits for its end, so that whatever it
            // opens does not overlap the leaving card.
            Assert.Equal(0, ran);
            Run(0.4f);
            // Exactly one run, so the earlier hide left nothing behind that fires as well.
            Assert.Equal(1, ran);
            Assert.False(_pm.YouDidntWinPopup.activeSelf);
        }

        [Fact]
        public void LineAlreadyEnteredShowsForTwoSeconds()
        {
            _pm.showAndHideLineAlreadyEntered();
            // Just short of the two seconds, with the card still resting in place.
            Run(1.9f);
            Assert.True(_pm.lineAlreadyEnteredPopup.activeSelf);
            Assert.Equal(0f, ContentX(_pm.lineAlreadyEnteredPopup));
            // 1.9 + 0.5 = 2.4 s leaves room for the slide out after the two seconds.
            Run(0.5f);
            Assert.False(_pm.lineAlreadyEnteredPopup.activeSelf);
        }

        [Fact]
        public void TextsOfTheDataPopups()
        {
            _pm.showHotSeatMilestoneRewards(3);
            Assert.Equal("x3 tickets for all draws", _pm.HotSeatMilestoneRewardsAmount.text);

            _pm.CodeRedeemedSuccessPopup(50);
            Assert.Equal("x50", _pm.redeemAmount.text);
            Assert.True(_pm.redeemCodeSuccessPopup.activeSelf);
            Assert.Equal(0.86f, BackdropAlpha(_pm.redeemCodeSuccessPopup), 3); // opened at once, no slide
            Assert.Equal(0f, ContentX(_pm.redeemCodeSuccessPopup));

            var coin = GemArt.Sats;
            // The currency is set on the account before the popup opens, as the amount's symbol
            // and the picture are taken from there.
            Halvo.Account.Currency = new Currency { code = "USD", symbol = "$" };
            Halvo.Account.CurrencyPicture = coin;
            _pm.showLeaderboardWin(1234);
            Assert.Equal("$1,234", _pm.leaderboardWinAmount.text);
            Assert.Same(coin, _pm.leaderboardWinCurrency.sprite);
            Assert.True(_pm.leaderboardWinPopup.activeSelf);
            _pm.hideLeaderboardWin();
            Assert.False(_pm.leaderboardWinPopup.activeSelf);

            _pm.showBuyBackInFromLadder(30, 4, 12);
            // The three arguments are the cost, the player's position and the number of places,
            // shown as "30" and "4/12".
            Assert.Equal("30", _pm.buyBackInFromLadderCost.text);
            Assert.Equal(Color.white, _pm.buyBackInFromLadderCost.color);
            Assert.Equal("4/12", _pm.buyBackInFromLadderPosition.text);

            _pm.showMilestoneRewards(10, 7, "gold");
            Assert.Equal("7", _pm.milestoneRewardsTicketsAmount.text);
            // The draw's name picks the ticket picture, and the button shows the same sprite as
            // the card.
            Assert.Equal("ticket_gold", _pm.milestoneRewardsTicketImg.sprite.name);
            Assert.Same(_pm.milestoneRewardsTicketImg.sprite, _pm.milestoneRewardsTicketImgBtn.sprite);
        }

        [Theory]
        [InlineData(true)]
        [InlineData(false)]
        public void ResultPopupsKeepTheirHotSeatFlag(bool hotSeat)
        {
            // The two popups get opposite values, so a single flag shared between them would fail
            // in both rows.
            _pm.showYouWin(hotSeat);
            _pm.showYouLose(!hotSeat);
            Assert.Equal(hotSeat, _pm.youWinIsHotSeat);
            Assert.Equal(!hotSeat, _pm.youLoseIsHotSeat);
        }
    }
}
