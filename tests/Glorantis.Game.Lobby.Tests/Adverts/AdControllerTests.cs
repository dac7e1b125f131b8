/*
 * Checks how AdController loads, shows and settles adverts, by driving it through an AdvertRig on
 * a manual clock. A typical test sets AdvertSdkSettings knobs in the rig's constructor hook, steps
 * until the loads have settled, asks for a show with the rig's counting callbacks, then clicks
 * Close and compares the counters. The knobs are static and the rig resets them as it is built, so
 * values needed at start-up belong in the hook. Game time moves only when a test steps the rig, so
 * many run lengths are picked to land just before or just after a limit.
 */
using Glorantis.Engine;
using Glorantis.StandIns;
using Xunit;

namespace Glorantis.Tests.Adverts
{
    /// <summary>The advert wrapper over the stand-in network: loads and retries, shows and their outcomes, waiting for a video.</summary>
    public sealed class AdControllerTests
    {
        private const string Close = "Canvas/Advert/Panel/Close";

        [Fact]
        public void TheRetryDelayDoublesFromTwoSecondsAndStopsAtSixtyFour()
        {
            // Attempt n waits 2 to the power n, with the power held at 6: attempt 3 gives 8,
            // attempts 6 and 7 both give 64.
            var delays = Enumerable.Range(1, 9).Select(AdController.RetryDelaySeconds);
            Assert.Equal(new float[] { 2, 4, 8, 16, 32, 64, 64, 64, 64 }, delays);
        }

        /// <summary>
        /// Eight forced failures give seven gaps and then a success. The failures span
        /// 2+4+8+16+32+64+64 = 190 s and the last retry comes 64 s after that, at about 254 s,
        /// inside the 300 s run. Forcing more failures needs a longer run.
        /// </summary>
        [Fact]
        public void FailedRewardedLoadsAreRetriedAfterGrowingDelaysAndASuccessResetsTheCount()
        {
            using var rig = new AdvertRig(() =>
            {
                // With no load time, the gap between two failures is the retry delay alone.
                AdvertSdkSettings.LoadSeconds = 0f;
                AdvertSdkSettings.ForcedRewardedLoadFailures = 8;
            });
            // Finds the time of an event by its index in Events, which works because the rig adds
            // to both lists together. ToList takes a snapshot, so failedAt keeps the old count
            // while a later call sees the new failure.
            List<float> FailedAt() => rig.EventTimes.Where((t, i) => rig.Events[i].eventDescription == AdController.RewardedFailedEvent).ToList();

            rig.Run(300f, 0.01f);
            var failedAt = FailedAt();
            // Zipping the list with itself shifted by one yields the gaps; rounding to whole
            // seconds absorbs the frame or so of lateness.
            var gaps = failedAt.Zip(failedAt.Skip(1), (a, b) => MathF.Round(b - a)).ToArray();
            Assert.Equal(new float[] { 2, 4, 8, 16, 32, 64, 64 }, gaps);
            Assert.True(rig.Ads.IsARewardVideoLoaded());
            Assert.Equal(0, rig.Ads.rewardedRetryAttempt);
            // The interstitial counts on its own and never failed.
            Assert.Equal(0, rig.Ads.interRetryAttempt);
            Assert.True(rig.Ads.IsAnInterstitialLoaded());
            Assert.Equal("Rewarded failed to load error code: -5001", rig.Named(AdController.RewardedFailedEvent).Last().eventDescription2);
            Assert.Equal("Quiz", rig.Named(AdController.RewardedFailedEvent).Last().location);

            // After the success the next failure waits 2 s again.
            AdvertSdkSettings.ForcedRewardedLoadFailures = 1;
            rig.Ads.ShowRewardedVideo(rig.Success, rig.Failure);
            rig.Run(AdvertSdkSettings.RewardedSeconds + 0.1f, 0.01f);
            Assert.True(rig.Click(Close));
            rig.Run(0.1f, 0.01f);
            Assert.Equal(failedAt.Count + 1, FailedAt().Count);
            Assert.Equal(1, rig.Ads.rewardedRetryAttempt);
            // The 0.1 s already run and these 1.9 s make 2 s since the click. The retry is timed
            // from the failure, which follows the click, so it is still due; the next 0.2 s
            // carries the clock past it.
            rig.Run(1.9f, 0.01f);
            Assert.False(rig.Ads.IsARewardVideoLoaded());
            rig.Run(0.2f, 0.01f);
            Assert.True(rig.Ads.IsARewardVideoLoaded());
        }

        [Fact]
        public void ARewardedAdvertWatchedToTheEndPaysOnceWithTheSoundFadedMeanwhile()
        {
            using var rig = new AdvertRig();
            rig.UntilLoaded();
            Assert.Equal(AdvertSdkSettings.HouseNetwork, rig.Ads.rewardedNetworkName);

            rig.Ads.ShowRewardedVideo(rig.Success, rig.Failure);
            // The session count goes up with the request itself, before a frame has run.
            Assert.Equal(1, SessionTracker.Rewarded);
            rig.Run(0.5f);
            Assert.True(rig.Panel.isShowing);
            Assert.False(rig.Panel.canClose);
            Assert.Equal(0f, rig.Sound.bgSource.volume);
            Assert.Equal("5", rig.Panel.countdownLabel.text);

            // Half a second has gone, so this stops 0.2 s short of the full length, where Close is
            // still refused. The 0.3 s run below then ends 0.1 s past it.
            rig.Run(AdvertSdkSettings.RewardedSeconds - 0.7f);
            Assert.Equal(0, rig.Successes);
            Assert.False(rig.Click(Close));
            rig.Run(0.3f);
            Assert.True(rig.Panel.canClose);
            // Earned, but told only when the card has closed and the game is back.
            Assert.Equal(0, rig.Successes);

            Assert.True(rig.Click(Close));
            rig.Run(0.5f);
            Assert.Equal((1, 0), (rig.Successes, rig.Failures));
            Assert.False(rig.Panel.isShowing);
            Assert.Equal(1f, rig.Sound.bgSource.volume);
            rig.Run(0.6f);
            Assert.True(rig.Ads.IsARewardVideoLoaded()); // a new one loads at once
        }

        [Fact]
        public void ARewardedAdvertClosedEarlyFailsOnceAndPaysNothing()
        {
            // This knob ends the advert without a click and before the reward is earned. Running a
            // second beyond the full length leaves room for a stray second callback, so (0, 1)
            // also shows that the failure is not repeated.
            using var rig = new AdvertRig(() => AdvertSdkSettings.CloseEarly = true);
            rig.UntilLoaded();
            rig.Ads.ShowRewardedVideo(rig.Success, rig.Failure);
            rig.Run(AdvertSdkSettings.RewardedSeconds + 1f);
            Assert.Equal((0, 1), (rig.Successes, rig.Failures));
            Assert.False(rig.Panel.isShowing);
        }

        /// <summary>
        /// The description is the event name the test filters by, and the error text has to match
        /// what the controller records letter for letter.
        /// </summary>
        public static TheoryData<bool, string, string> DisplayFailures => new()
        {
            { true, AdController.RewardedFailedEvent, "Rewarded falied to display error code: -5002" },
            { false, AdController.InterFailedEvent, "Interstital failed to display error code: -5002" },
        };

        [Theory]
        [MemberData(nameof(DisplayFailures))]
        public void AnAdvertThatCannotBeShownFailsOnceRecordsItAndLoadsAnother(bool rewarded, string description, string error)
        {
            using var rig = new AdvertRig();
            rig.UntilLoaded();
            // Set after the loads so that only the display fails. Loading does not depend on it,
            // so the replacement advert still arrives while the knob is on.
            AdvertSdkSettings.FailDisplays = true;
            if (rewarded) rig.Ads.ShowRewardedVideo(rig.Success, rig.Failure);
            else rig.Ads.ShowInterstitial(rig.Success, rig.Failure);
            rig.Run(0.2f);

            Assert.Equal((0, 1), (rig.Successes, rig.Failures));
            Assert.False(rig.Panel.isShowing);
            var e = Assert.Single(rig.Named(description));
            Assert.Equal(error, e.eventDescription2);
            Assert.Equal(1f, e.numberInfo); // the session's count of that kind, this one included
            Assert.Equal(1f, rig.Sound.bgSource.volume);
            rig.Run(0.6f);
            Assert.True(rewarded ? rig.Ads.IsARewardVideoLoaded() : rig.Ads.IsAnInterstitialLoaded());
        }

        [Fact]
        public void AnInterstitialCanBeClosedAtOnceAndReportsSuccess()
        {
            using var rig = new AdvertRig();
            rig.UntilLoaded();
            rig.Ads.ShowInterstitial(rig.Success, rig.Failure);
            rig.Run(0.3f);
            // Unlike a rewarded advert there is no time to sit through: 0.3 s in, Close already
            // works, and closing counts as success.
            Assert.True(rig.Panel.canClose);
            Assert.True(rig.Click(Close));
            rig.Run(0.1f);
            Assert.Equal((1, 0, 1), (rig.Successes, rig.Failures, SessionTracker.Inters));
        }

        [Theory]
        [InlineData(true, 1)]
        [InlineData(false, 0)]
        public void InReviewAReadyInterstitialSucceedsAtOnceWithoutShowing(bool loaded, int successes)
        {
            using var rig = new AdvertRig(() => AdvertSdkSettings.FillRate = loaded ? 1f : 0f);
            rig.Run(1f);
            // Switched on after the first second, so loading has run as in normal play and the two
            // cases differ only in whether an interstitial is ready.
            AdvertRig.SetReview(true);
            rig.Ads.ShowInterstitial(rig.Success, rig.Failure);
            // No frame has run since the request, so the success comes from inside
            // ShowInterstitial. With nothing loaded neither callback is called, and in both cases
            // the session count stays at 0.
            Assert.Equal((successes, 0, 0), (rig.Successes, rig.Failures, SessionTracker.Inters));
            rig.Run(0.2f);
            Assert.False(rig.Panel.isShowing);
            Assert.Equal(1f, rig.Sound.bgSource.volume);
        }

        /// <summary>
        /// Neither callback comes, so a caller that must have an answer should check that an advert
        /// is loaded first, or use waitAndShowRV, which reports a failure when it gives up.
        /// </summary>
        [Fact]
        public void WithNothingReadyAShowDoesNothingAtAll()
        {
            using var rig = new AdvertRig(() => AdvertSdkSettings.FillRate = 0f);
            rig.Run(1f);
            rig.Ads.ShowRewardedVideo(rig.Success, rig.Failure);
            rig.Ads.ShowInterstitial(rig.Success, rig.Failure);
            rig.Run(1f);
            Assert.Equal((0, 0, 0, 0), (rig.Successes, rig.Failures, SessionTracker.Rewarded, SessionTracker.Inters));
            Assert.False(rig.Panel.isShowing);
        }

        /// <summary>A unit that stays loaded and reports what the test tells it, as often as it is told.</summary>
        private sealed class HeldUnit : IAdvertUnit
        {
            /// <summary>
            /// These hold the callbacks of the latest Show. A second Show overwrites them, and the
            /// test then calls them in whatever order it likes.
            /// </summary>
            public Action Shown, Failed;
            public bool isLoaded => true;
            public string networkName => "held";
            public void Show(Action onShown, Action onFailed) { Shown = onShown; Failed = onFailed; }
        }

        [Fact]
        public void EachShowIsSettledOnceAndANewRequestReplacesTheCallbacks()
        {
            using var rig = new AdvertRig();
            var unit = new HeldUnit();
            // Takes the place of the network's unit. It always says it is loaded, so both requests
            // below go straight through to Show.
            rig.Ads.rewarded = unit;
            int firstSuccess = 0;
            rig.Ads.ShowRewardedVideo(() => firstSuccess++, rig.Failure);
            rig.Ads.ShowRewardedVideo(rig.Success, rig.Failure); // replaces the first pair
            unit.Shown();
            unit.Failed();   // a failure after the success does nothing
            unit.Shown();    // nor does a second success
            Assert.Equal((0, 1, 0), (firstSuccess, rig.Successes, rig.Failures));
            // Both requests are counted, even the one whose callbacks were replaced.
            Assert.Equal(2, SessionTracker.Rewarded);
        }

        [Fact]
        public void WaitingForAVideoShowsItOnceOneLoads()
        {
            // One forced failure leaves nothing loaded when the wait starts, so the video can come
            // only from the retry.
            using var rig = new AdvertRig(() => AdvertSdkSettings.ForcedRewardedLoadFailures = 1);
            rig.Run(0.6f); // the first load has failed; the retry comes 2 s later
            rig.Ads.waitAndShowRV(rig.Success, rig.Failure);
            Assert.True(rig.Popups.isLoading);
            rig.Game.Until("the advert shows", () => rig.Panel.isShowing);
            Assert.False(rig.Popups.isLoading);
            Assert.False(rig.Ads.isWaitingForVideo);
            rig.Run(AdvertSdkSettings.RewardedSeconds + 0.2f);
            Assert.True(rig.Click(Close));
            // Nothing is run between the click and this check, so closing the advert is what
            // delivers the success.
            Assert.Equal((1, 0), (rig.Successes, rig.Failures));
        }

        [Fact]
        public void WaitingForAVideoGivesUpAfterTenSecondsWithANotice()
        {
            using var rig = new AdvertRig(() => AdvertSdkSettings.FillRate = 0f);
            rig.Run(1f);
            rig.Ads.waitAndShowRV(rig.Success, rig.Failure);
            // Ends 0.5 s before the limit; the 0.6 s run below ends 0.1 s after it. The loading
            // popup, the failure and the toast must all change inside that window.
            rig.Run(AdController.WaitGiveUpSeconds - 0.5f);
            Assert.True(rig.Popups.isLoading);
            Assert.Equal(0, rig.Failures);
            Assert.False(rig.Overlay.toast.isShowing);

            rig.Run(0.6f);
            Assert.False(rig.Popups.isLoading);
            Assert.Equal((0, 1), (rig.Successes, rig.Failures));
            Assert.True(rig.Overlay.toast.isShowing);
            Assert.Equal("No video available", rig.Overlay.toast.text);
            rig.Run(AdvertToast.ShowSeconds + AdvertToast.FadeSeconds + 0.2f);
            Assert.False(rig.Overlay.toast.isShowing);
        }

        [Fact]
        public void TheKeyAndUnitIdsAreNeverLogged()
        {
            var lines = new List<string>();
            void Keep(LogType type, string line) => lines.Add(line);
            // Subscribed before the rig is built, so start-up lines are kept too. The rig is
            // disposed as the try block ends, before the handler is removed, so its shutdown lines
            // are also heard. The event is static: a handler left on would go on collecting lines
            // from later tests.
            Log.LineWritten += Keep;
            try
            {
                // With no fill the loads fail, so 3 s takes in the first failure and the retry
                // about 2 s after it, along with whatever they log.
                using var rig = new AdvertRig(() => AdvertSdkSettings.FillRate = 0f);
                rig.Run(3f);
            }
            finally { Log.LineWritten -= Keep; }
            Assert.DoesNotContain(lines, l => l.Contains(AdSettings.SdkKey) || l.Contains(AdSettings.RewardedUnitId) || l.Contains(AdSettings.InterstitialUnitId));
        }

        [Fact]
        public void TheStandInsKnobsCanBeSetFromTheEnvironmentAndBadValuesAreIgnored()
        {
            AdvertSdkSettings.Reset();
            var values = new Dictionary<string, string>
            {
                ["GLORANTIS_AD_FILL"] = "0.25", ["GLORANTIS_AD_FAIL_LOADS"] = "3", ["GLORANTIS_AD_CLOSE_EARLY"] = "true",
                ["GLORANTIS_AD_FAIL_DISPLAY"] = "no", ["GLORANTIS_AD_CONSENT"] = "1",
            };
            // The settings read through a look-up function, so the test needs no real environment
            // variables. A name missing from the dictionary comes back as null.
            AdvertSdkSettings.FromEnvironment(k => values.GetValueOrDefault(k));
            // GLORANTIS_AD_FAIL_LOADS feeds both load counters, hence the two threes. "true" and
            // "1" switch a knob on, "no" leaves it off.
            Assert.Equal((0.25f, 3, 3, true, false, ConsentDialogState.Applies),
                (AdvertSdkSettings.FillRate, AdvertSdkSettings.ForcedRewardedLoadFailures, AdvertSdkSettings.ForcedInterstitialLoadFailures,
                 AdvertSdkSettings.CloseEarly, AdvertSdkSettings.FailDisplays, AdvertSdkSettings.ConsentState));

            AdvertSdkSettings.Reset();
            // "lots" is not a number and "-2" is below zero, so both are dropped and the defaults
            // of 1 and 0 stay.
            values = new() { ["GLORANTIS_AD_FILL"] = "lots", ["GLORANTIS_AD_FAIL_LOADS"] = "-2" };
            AdvertSdkSettings.FromEnvironment(k => values.GetValueOrDefault(k));
            Assert.Equal((1f, 0), (AdvertSdkSettings.FillRate, AdvertSdkSettings.ForcedRewardedLoadFailures));
        }
    }
}
