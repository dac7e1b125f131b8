/*
 * Exercises the lobby carousel through a LobbySceneRig, from how panels are built out of the rules
 * to dragging, arrows, locks, fades and per-frame allocation. Panel, page and dot share one index:
 * a hot seat with levels takes 0 and pushes the ladders up by one, otherwise the ladders start at
 * 0. Page turns and looks change over several frames, so tests step or settle the rig between an
 * input and its check. The two fade theories call static functions directly and need no scene.
 */
using System.Globalization;
using System.Numerics;
using Glorantis.Engine;
using Xunit;

namespace Glorantis.Tests.ScreenFlow
{
    public class LobbyCarouselTests
    {
        public enum HotSeatRules { Ladder, None, NoLevels }

        [Theory]
        [InlineData(HotSeatRules.Ladder, false)]
        [InlineData(HotSeatRules.None, false)]
        [InlineData(HotSeatRules.NoLevels, false)]
        [InlineData(HotSeatRules.Ladder, true)]
        [InlineData(HotSeatRules.None, true)]
        public void EachPanelKeepsItsOwnLadder(HotSeatRules hotSeat, bool aHoleInTheLadders)
        {
            // The callback edits the rules before the lobby is built from them. NoLevels keeps the
            // hot seat but empties its ladder, which must count the same as having no hot seat at
            // all.
            using var rig = new LobbySceneRig(rules =>
            {
                if (hotSeat == HotSeatRules.None) rules.hotSeat = null;
                if (hotSeat == HotSeatRules.NoLevels) rules.hotSeat.ladder.levels.Clear();
                if (aHoleInTheLadders) rules.laddersV2.Insert(2, null);
            });
            // Holes are dropped before counting because a null ladder must take no panel. With no
            // hot seat and a null at index 2, the ladder at rules index 3 becomes ladders[2] and
            // belongs on panel 2.
            var ladders = rig.Rules.laddersV2.FindAll(l => l != null);
            int first = hotSeat == HotSeatRules.Ladder ? 1 : 0;

            Assert.Equal(ladders.Count + first, rig.Ladders.panelCount);
            Assert.Equal(rig.Ladders.panelCount, rig.Find("Carousel/Content").childCount);
            Assert.Equal(rig.Ladders.panelCount, rig.Find("PageDots").childCount);
            // The hot seat is panel 0 when it exists, and -1 stands for no such panel.
            Assert.Equal(first == 1 ? 0 : -1, rig.Ladders.hotSeatPanel);
            for (int i = 0; i < ladders.Count; i++)
            {
                int panel = first + i;
                Assert.Equal("Ladder_" + ladders[i].id, rig.Ladders.PanelObject(panel).gameObject.name);
                Assert.Same(ladders[i], rig.Ladders.LadderAt(panel));
                // The hub plays what the panel shows.
                Assert.Same(ladders[i], rig.Parts.Hub.ladderAtPanel(panel));
                Assert.Equal(panel, rig.Ladders.PanelObject(panel).quiz._lobbyPos);
            }
            // The index just past the last panel gives null instead of throwing, and so does the
            // hot seat's panel, which has no entry in laddersV2.
            Assert.Null(rig.Ladders.LadderAt(ladders.Count + first));
            if (first == 1) Assert.Null(rig.Ladders.LadderAt(0));

            // It opens on the first ladder.
            Assert.Equal(first, rig.Snap.currentPage);
            Assert.Equal(ladders[0].title, rig.Ladders.lobbyTitle.text);
            Assert.Equal(ladders[0].subtitle, rig.Ladders.lobbySubtitle.text);
        }

        [Fact]
        public void ItSettlesOnTheFirstLadderOneFrameAfterBuildingAndBuildsOnce()
        {
            // The rig leaves the lobby unbuilt, so the test can look at the page between the build
            // call and the first frame.
            using var rig = new LobbySceneRig(build: false);
            rig.Parts.Hub.setLobbyLadders();
            // The page is still 0, the hot seat, straight after building; the move to page 1 comes
            // with the next frame. Code that reads the page in the same frame as the build sees
            // the hot seat.
            Assert.Equal(0, rig.Snap.currentPage);
            rig.Step();
            Assert.Equal(1, rig.Snap.currentPage);
            rig.Settle();
            var bronze = rig.Find("Carousel/Content/Ladder_bronze");
            // A repeated build, through the hub or directly, must do nothing: the bronze panel is
            // the same object and the count stays at 7, the hot seat plus six ladders.
            rig.Parts.Hub.setLobbyLadders();
            rig.Ladders.setLobbyLadders();
            Assert.Same(bronze, rig.Find("Carousel/Content/Ladder_bronze"));
            Assert.Equal(7, rig.Find("Carousel/Content").childCount);
        }

        /// <summary>
        /// Every case starts on page 1. Moving 250 to the left gives page 2 and 250 to the right
        /// gives page 0, while 40 is too short and snaps back. The 420 drag still turns only one
        /// page.
        /// </summary>
        [Theory]
        [InlineData(400, 150, 2)]
        [InlineData(150, 400, 0)]
        [InlineData(300, 260, 1)]
        [InlineData(440, 20, 2)]
        public void ADragTurnsAPageOrSnapsBack(float from, float to, int page)
        {
            using var rig = new LobbySceneRig();
            rig.Scene.Input.Drag(LobbySceneRig.Middle(from), LobbySceneRig.Middle(to), 8);
            rig.Settle();
            Assert.Equal(page, rig.Snap.currentPage);
            // Pages are 540 wide and the content moves left as the page rises, so page 2 rests at
            // -1080.
            Assert.Equal(-page * 540f, rig.Find("Carousel/Content").transform.anchoredPosition.X, 0.5f);
        }

        [Fact]
        public void ADragThatStartsOnPlayMovesTheCarouselAndPlaysNothing()
        {
            using var rig = new LobbySceneRig();
            var play = rig.Find("Carousel/Content/Ladder_bronze/Play");
            var at = InputSystem.CenterOf(play);
            rig.Scene.Input.Drag(at, at - new Vector2(250, 0), 8);
            // The press landed on Play, but once it becomes a drag the release must not count as a
            // click, or swiping across the button would start a game.
            Assert.Null(rig.Scene.Input.lastClickHandler);
            rig.Settle();
            Assert.Equal(2, rig.Snap.currentPage);
            Assert.False(rig.Parts.Hub.isExitSequenceRunning);
        }

        [Fact]
        public void PlayOnAPanelThatIsNotInFrontBringsItToTheFront()
        {
            // Silver is already open at level 4, so at level 20 no lock is involved. The click is
            // handled, yet it only turns the page, because the panel was not in front.
            using var rig = new LobbySceneRig(playerLevel: 20);
            Assert.True(rig.Scene.Input.Click(rig.Find("Carousel/Content/Ladder_silver/Play")));
            rig.Settle();
            Assert.Equal(rig.Ladders.PanelOf("silver"), rig.Snap.currentPage);
            Assert.False(rig.Parts.Hub.isExitSequenceRunning);
        }

        [Fact]
        public void ThePageDotsAndArrowsTurnThePages()
        {
            using var rig = new LobbySceneRig();
            var dots = rig.Find("PageDots");
            // Dots are in panel order, so child 4 leads to page 4.
            Assert.True(rig.Scene.Input.Click(dots.GetChild(4)));
            rig.Settle();
            Assert.Equal(4, rig.Snap.currentPage);
            Assert.Equal("PLATINUM LADDER", rig.Ladders.lobbyTitle.text);

            Assert.True(rig.Scene.Input.Click(rig.Find("Controls/RightArrow")));
            rig.Settle();
            // The first click is left to settle on page 5 before the second goes on to 6, the last
            // of seven panels.
            Assert.True(rig.Scene.Input.Click(rig.Find("Controls/RightArrow")));
            rig.Settle();
            Assert.Equal(6, rig.Snap.currentPage);
            Assert.False(rig.Ladders.rightArrowLobby.interactable);
            // Click returns false here because the right arrow is disabled on the last page; the
            // left arrow is disabled in the same way on page 0.
            Assert.False(rig.Scene.Input.Click(rig.Find("Controls/RightArrow")));

            Assert.True(rig.Scene.Input.Click(dots.GetChild(0)));
            rig.Settle();
            Assert.Equal(0, rig.Snap.currentPage);
            Assert.False(rig.Ladders.leftArrowLobby.interactable);
            Assert.True(rig.Ladders.rightArrowLobby.interactable);
            // The hot seat panel keeps the title of the ladder shown before it.
            Assert.Equal("RUBY LADDER", rig.Ladders.lobbyTitle.text);
        }

        [Fact]
        public void TheHotSeatLookAndTheSideFireFollowThePanels()
        {
            using var rig = new LobbySceneRig();
            var look = rig.Parts.Hub.appearWhenHotSeat;
            // The sats pill is a button with its own looks; the hot seat look goes through it.
            var sats = WithdrawBuilder.HeaderButton(rig.Parts.Header, HotSeatController.instance);
            var hotPlay = rig.Find("Carousel/Content/HotSeat/Play");
            var fire = rig.Ladders.hotSeatSideFire;
            // The rig opens on a ladder, so the hot seat look begins fully faded and the side fire
            // is showing.
            Assert.All(look, g => Assert.Equal(0f, g.alpha));
            Assert.False(hotPlay.activeSelf);
            Assert.True(fire.showing);

            rig.Snap.GoToPage(0);
            rig.Settle();
            Assert.All(look, g => Assert.Equal(1f, g.alpha));
            Assert.All(rig.Parts.Hub.hideWhenHotSeat, g => Assert.Equal(0f, g.alpha));
            // Sprite and interactable are compared as a pair: the pill changes its picture on the
            // hot seat but must stay pressable on both kinds of panel.
            Assert.Equal((LobbyArt.HotCurrencyPill, true), (sats.bg.sprite, sats.button.interactable));
            Assert.True(hotPlay.activeSelf);
            Assert.False(fire.showing);
            // showing is already false after the settle, but the holder is only checked after 60
            // more frames, which leaves the fire time to die down before its object is switched
            // off.
            rig.Step(60);
            Assert.False(fire.holder.activeSelf);

            rig.Snap.GoToPage(1);
            rig.Settle();
            Assert.All(look, g => Assert.Equal(0f, g.alpha));
            Assert.False(hotPlay.activeSelf);
            Assert.True(fire.showing);
            Assert.Equal((LobbyArt.CurrencyPill, true), (sats.bg.sprite, sats.button.interactable));
        }

        [Fact]
        public void DraggingFansTheNotchesOutFromTheBottomOne()
        {
            using var rig = new LobbySceneRig();
            var levels = rig.Find("Carousel/Content/Ladder_bronze/Levels");
            rig.Scene.Input.PointerDown(LobbySceneRig.Middle(400));
            rig.Scene.Input.PointerMove(LobbySceneRig.Middle(380));
            rig.Scene.Input.PointerMove(LobbySceneRig.Middle(340));
            // The pointer stays down while the positions are read, since letting go would start
            // the snap and change the distance.
            rig.Step();
            float x = rig.Parts.Hub.getLobbyLadderDistance(1).X;
            // The distance covers the whole movement since the press: 340 - 400 = -60.
            Assert.Equal(-60f, x, 0.5f);
            float top = levels.GetChild(0).Find("Container").transform.anchoredPosition.X;
            float bottom = levels.GetChild(14).Find("Container").transform.anchoredPosition.X;
            // The top notch is moved by the panel's distance times 8 to the power 0.8, about 5.28,
            // so -60 becomes roughly -317. The bottom notch stays at exactly 0 and the fan opens
            // from there.
            Assert.Equal(x * MathF.Pow(8f, 0.8f), top, 0.5f);
            Assert.Equal(0f, bottom);
            // Children run from the highest level down, so child 0 is level 15 and child 14 is the
            // bottom notch.
            Assert.Equal("Level 15", levels.GetChild(0).name);
            rig.Scene.Input.PointerUp(LobbySceneRig.Middle(340));
        }

        /// <summary>
        /// Only the size of the distance matters, not its sign. The cases agree with full alpha up
        /// to 200 and a straight fall to 0 at 400, so 300 gives (400 - 300) / 200 = 0.5, and
        /// anything further stays at 0.
        /// </summary>
        [Theory]
        [InlineData(150f, 1f)]
        [InlineData(-199f, 1f)]
        [InlineData(300f, 0.5f)]
        [InlineData(-300f, 0.5f)]
        [InlineData(400f, 0f)]
        [InlineData(600f, 0f)]
        public void ANotchFadesWithItsPanelsDistance(float distance, float alpha)
            => Assert.Equal(alpha, moveLevelLobby.AlphaFor(distance), 3);

        /// <summary>
        /// The clamp can push a distance outwards as well as limit it: -449 becomes -550 and 549
        /// becomes 550, while 500 and 110 pass unchanged.
        /// </summary>
        [Theory]
        [InlineData(-500f, -550f, 0f)]
        [InlineData(-449f, -550f, 0f)]
        [InlineData(500f, 500f, 0f)]
        [InlineData(549f, 550f, 0f)]
        [InlineData(0f, 0f, 1f)]
        [InlineData(110f, 110f, 0.7f)]
        public void TheHotSeatClampsItsDistanceAndFadesItsLook(float distance, float clamped, float show)
        {
            Assert.Equal(clamped, HotSeatLobbyQuiz.ClampDistance(distance));
            // The result is floored at 0 before comparing, so the rows that expect 0 also accept a
            // negative visibility from a distant panel.
            Assert.Equal(show, MathF.Max(0f, HotSeatLobbyQuiz.VisibilityFor(distance)), 3);
        }

        [Fact]
        public void LaddersAboveThePlayersLevelAreLockedUntilItIsReached()
        {
            // Level 4 lies between the two ladders: silver is open and gold still asks for level
            // 6.
            using var rig = new LobbySceneRig(playerLevel: 4);
            var silver = rig.Ladders.PanelObject(rig.Ladders.PanelOf("silver")).frame;
            var gold = rig.Ladders.PanelObject(rig.Ladders.PanelOf("gold")).frame;
            Assert.False(silver.isLocked);
            Assert.True(gold.isLocked);
            Assert.True(rig.Find("Carousel/Content/Ladder_gold/LockedLook").activeSelf);
            Assert.False(rig.Find("Carousel/Content/Ladder_gold/Play").activeSelf);
            Assert.Equal("Reach Lvl.6 to unlock", gold.lockText.text);

            // A press on LOCKED is answered: the unlock hint pulses and settles back.
            rig.Snap.GoToPage(rig.Ladders.PanelOf("gold"));
            rig.Step(60);
            var hint = rig.Find("Carousel/Content/Ladder_gold/LockedLook").transform;
            Assert.True(rig.Scene.Input.Click(rig.Find("Carousel/Content/Ladder_gold/Locked")));
            // Six frames catch the pulse while the hint is enlarged; thirty more bring it back to
            // its normal scale.
            rig.Step(6);
            Assert.True(hint.localScale.X > 1.05f);
            rig.Step(30);
            Assert.Equal(1f, hint.localScale.X, 3);

            // Level 6 is exactly the level gold asks for, so reaching it is enough. Assigning the
            // level is followed by setLevel, and the frames after that give the panel time to swap
            // its locked look for Play.
            rig.Parts.Hub.level = new levelInfo { level = 6, currentXP = 10, xpToLevelUp = 300, rewards = [] };
            rig.Parts.Hub.levelUi.setLevel();
            rig.Step(20);
            Assert.False(gold.isLocked);
            Assert.True(rig.Find("Carousel/Content/Ladder_gold/Play").activeSelf);
            Assert.False(rig.Find("Carousel/Content/Ladder_gold/LockedLook").activeSelf);
        }

        [Fact]
        public void ANotchShowsItsLevelsPrizes()
        {
            using var rig = new LobbySceneRig();
            // Panel 1 shows laddersV2[0] because the hot seat holds panel 0.
            var levels = rig.Ladders.PanelObject(1).quiz;
            // Levels are counted from 0 here and shown from 1, so level 14 carries the number 15.
            var top = levels.NotchOfLevel(14);
            var ordinary = levels.NotchOfLevel(0);
            var rule = rig.Rules.laddersV2[0].levels[14];
            Assert.Equal("15", top.number.text);
            Assert.Equal(CountFormat.Number(rule.diamonds), top.diamonds.text);
            Assert.True(top.ticketImg.gameObject.activeSelf);
            Assert.Equal(rule.prizes.tickets.amount.ToString(CultureInfo.InvariantCulture), top.tickets.text);
            Assert.True(top.boxImg.gameObject.activeSelf);
            Assert.Equal(BoxArt.ColourOf(rule.prizes.boxlevel), top.boxImg.color);
            Assert.Same(top.milestoneBG, top.bg.sprite);
            Assert.Equal(LobbyArt.MilestoneInk, top.number.color);

            Assert.False(ordinary.ticketImg.gameObject.activeSelf);
            Assert.False(ordinary.boxImg.gameObject.activeSelf);
            Assert.Same(ordinary.defaultBG, ordinary.bg.sprite);
            // Its panel is in front, at distance 0, so the notch is not faded.
            Assert.Equal(1f, ordinary.alpha);
        }

        [Fact]
        public void TheIdleLobbyAndASnapAllocateNothingPerFrame()
        {
            using var rig = new LobbySceneRig();
            var renderer = new NullRenderer();
            // Stepping and rendering are measured together, so an allocation in either one fails
            // the test.
            void Frames(int n)
            {
                for (int i = 0; i < n; i++)
                {
                    rig.Step();
                    SceneRenderer.Render(rig.Scene, renderer);
                }
            }
            void Drag(float from, float to)
            {
                rig.Scene.Input.PointerDown(LobbySceneRig.Middle(from));
                for (int i = 1; i <= 12; i++)
                {
                    // Each of the twelve moves covers an equal share and gets its own frame: from
                    // 420 to 180 that is 20 to the left every time.
                    rig.Scene.Input.PointerMove(LobbySceneRig.Middle(from + (to - from) * i / 12f));
                    Frames(1);
                }
                rig.Scene.Input.PointerUp(LobbySceneRig.Middle(to));
            }
            // Warm up: the neighbours' labels are laid out the first time they come into view, and every idle
            // loop (shines, wiggles, lights, arrows) comes round at least once.
            Drag(420, 180);
            Frames(40);
            // The second drag undoes the first, so the measured part begins on page 1 again, with
            // both neighbours already seen.
            Drag(180, 420);
            Frames(900);

            // This counter only grows and a collection does not lower it, so a difference of 0
            // means that nothing was allocated on this thread in between.
            long before = GC.GetAllocatedBytesForCurrentThread();
            Frames(600);
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

            // A drag, then the snap it lets go into; only the snap's start (its tween) may allocate.
            rig.Scene.Input.PointerDown(LobbySceneRig.Middle(420));
            rig.Scene.Input.PointerMove(LobbySceneRig.Middle(400));
            Frames(1);
            // The press and the first move are left out of the count; the ten moves that follow,
            // from 380 down to 200, must allocate nothing.
            before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 1; i <= 10; i++)
            {
                rig.Scene.Input.PointerMove(LobbySceneRig.Middle(400 - i * 20));
                Frames(1);
            }
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
            rig.Scene.Input.PointerUp(LobbySceneRig.Middle(200));
            Frames(1);
            // Read again after the release and one frame, so that the allocation for the snap's
            // tween falls outside the measured 16 frames.
            before = GC.GetAllocatedBytesForCurrentThread();
            Frames(16);
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
            // Reaching page 2 shows that the drag really turned the page, so the frames counted as
            // allocation-free did include a snap.
            Assert.Equal(2, rig.Snap.currentPage);
        }
    }
}
