/*
 * Follows reminders from the server's configurations to the desktop schedule and the in-game
 * banner. LocalNotificationSetup sets and clears them by id, LocalNotification turns a
 * configuration into a notification, and DesktopNotifications holds those still pending. The tests
 * move the device clock by hand and relaunch the game to reach due times and missed ones. Started
 * must come first: it waits for the configurations and gifts and then empties the schedule, so
 * that counts begin at zero.
 */
using Glorantis.Engine;
using Glorantis.StandIns;
using Halvo.Notifications;
using Xunit;

namespace Glorantis.Tests.Notifications
{
    /// <summary>Reminders scheduled by id from the server's configurations: kept on the device, delivered while running and at the next start.</summary>
    public sealed class NotificationFlowTests
    {
        private const string Banner = "Canvas/StatusOverlays/NotificationBanner";
        private const string DailyTitle = "Your daily gift is ready";

        private static async Task<GameHost> Started(string dataFolder = null)
        {
            var game = await GameHost.StartAsync(dataFolder: dataFolder);
            game.UntilLobbyReady();
            // Scheduling by id needs the configurations, so no test may set a reminder before they
            // have arrived.
            game.Until("the configurations arrived", () => LocalNotification.DebugConfigs != null);
            // The gift list sets its own reminders as it arrives; each test starts from an empty schedule.
            game.Until("the gifts arrived", () => UserGiftController.gotGifts);
            game.Step(5);
            // Called without ids it clears the whole schedule; with ids it clears just those.
            LocalNotificationSetup.ClearNotifications();
            return game;
        }

        [Fact]
        public async Task ADailyReminderFiresAsABannerWhileRunningAndIsDeliveredAfterARestartPastItsTime()
        {
            await using var game = await Started();
            var now = DeviceClock.UtcNow;
            LocalNotificationSetup.SetNotification("dailyReward_A");
            // Setting the same id twice must replace the pending reminder, not add a second one.
            LocalNotificationSetup.SetNotification("dailyReward_A");
            var pending = Assert.Single(DesktopNotifications.instance.Scheduled);
            Assert.Equal(DesktopNotifications.NowMs(now.AddDays(1)), pending.fireUtcMs);
            Assert.True(LocalNotificationSetup.isNotificationScheduled("dailyReward_A"));

            // One second short of a day, so nothing may show yet. The two seconds added below
            // bring the total to 86401, just past the due time.
            game.Frames.DeviceClock.Advance(TimeSpan.FromSeconds(86399));
            game.Step(10);
            Assert.Null(NotificationBanner.instance.showing);
            game.Frames.DeviceClock.Advance(TimeSpan.FromSeconds(2));
            game.Until("the banner shows the reminder", () => NotificationBanner.instance.showing?.title == DailyTitle);
            Assert.Equal(DailyTitle, game.TextOf(Banner + "/Title"));
            Assert.Contains(DailyTitle + "\n", ((NullDesktopNotifier)Platform.Notifier).Shown.Last());
            // Delivery takes the reminder off the schedule, so it cannot fire a second time.
            Assert.Empty(DesktopNotifications.instance.Scheduled);
            game.Step(60 * 5);
            // After 300 more frames the banner has gone without being dismissed.
            Assert.Null(NotificationBanner.instance.showing);

            // Scheduled again, and again after a restart that forgot its id: still one pending.
            LocalNotificationSetup.SetNotification("dailyReward_A");
            var closedAt = game.Frames.DeviceClock.UtcNow;
            // Reopens the game one hour on, with most of the day's delay left, so the reminder is
            // still pending after the restart.
            game.Relaunch(h => h.Frames.DeviceClock.UtcNow = closedAt.AddHours(1));
            game.UntilLobbyReady();
            game.Until("the configurations arrived again", () => LocalNotification.DebugConfigs != null);
            game.Until("the gifts arrived again", () => UserGiftController.gotGifts);
            game.Step(5);
            // Only the gift ids are cleared. The daily reminder from before the restart stays, so
            // the next call has to replace it and the single entry below is a real check.
            LocalNotificationSetup.ClearNotifications("userGift_A", "userGift_B", "userGift_C", "userGift_D");
            LocalNotificationSetup.SetNotification("dailyReward_A");
            Assert.Single(DesktopNotifications.instance.Scheduled);

            // Closed past its time: the next start delivers it.
            closedAt = game.Frames.DeviceClock.UtcNow;
            // Two days is longer than the one-day delay, so the reminder fell due while the game
            // was closed.
            game.Relaunch(h => h.Frames.DeviceClock.UtcNow = closedAt.AddDays(2));
            game.UntilLobbyReady();
            game.Until("the missed reminder is shown", () => NotificationBanner.instance.showing?.title == DailyTitle);
            // The gift list sets its own reminders whenever it lands; only the delivered one must be gone.
            game.Until("the gifts arrived after the restart", () => UserGiftController.gotGifts);
            Assert.DoesNotContain(DesktopNotifications.instance.Scheduled, n => n.title == DailyTitle);
        }

        [Fact]
        public async Task TheGiftsClearOnlyTheirOwnIdsAndClearingAllLeavesNothing()
        {
            await using var game = await Started();
            LocalNotificationSetup.SetNotification("dailyReward_A", "userGift_A", "userGift_B", "jackpotWheel_24");
            Assert.Equal(4, DesktopNotifications.instance.Scheduled.Count);

            LocalNotificationSetup.ClearNotifications("userGift_A", "userGift_B", "userGift_C", "userGift_D");
            // The entries that remain keep the order in which they were set.
            Assert.Equal([DailyTitle, "The jackpot wheel is ready"], DesktopNotifications.instance.Scheduled.Select(n => n.title));

            // Overrides the configured delay for this id, in seconds: 3 * 3600 = 10800, which is
            // three hours.
            LocalNotificationSetup.ChangeNotifiationTimeDelay("freeCards", 3 * 3600);
            // An id without a configuration is skipped and adds nothing, so the last entry below
            // is still the one for freeCards.
            LocalNotificationSetup.SetNotification("freeCards", "not-configured");
            Assert.Equal(DesktopNotifications.NowMs(DeviceClock.UtcNow.AddHours(3)), DesktopNotifications.instance.Scheduled[^1].fireUtcMs);

            LocalNotificationSetup.ClearNotifications();
            Assert.Empty(DesktopNotifications.instance.Scheduled);
        }

        /// <summary>
        /// The guid doubles as the title unless other content is given, which lets the test find a
        /// notification by its title.
        /// </summary>
        private static NotificationConfig Config(string guid, NotificationSchedule schedule, NotificationContent content = null) =>
            new() { guid = guid, scheduling = schedule, content = content ?? new NotificationContent { title = guid, body = "b" } };

        [Fact]
        public async Task ConfigurationsBuildTheirNotificationsAsTheServerWroteThem()
        {
            await using var game = await Started();
            var now = DeviceClock.UtcNow;
            long Ms(DateTime t) => DesktopNotifications.NowMs(t);
            // Replaces the server's configurations with one for each rule. The last "done" pair
            // differs only in schedule type: with the same old completion time and delay, the
            // plain one is refused and the onClose one is accepted.
            LocalNotification.Init(new ScheduledNotifications
            {
                notifications =
                [
                    Config("utc", new NotificationSchedule { fireTimeType = NotificationSchedule.UTCTime, fireTimeDateTime = Ms(now.AddHours(2)) }),
                    Config("past", new NotificationSchedule { fireTimeType = NotificationSchedule.LocalTime, fireTimeDateTime = Ms(now.AddDays(-1)) }),
                    Config("none", new NotificationSchedule { fireTimeType = 7, fireTimeDelay = 60 }),
                    Config("done-long-ago", new NotificationSchedule { fireTimeDelay = 60, inGameActions = new NotificationActions { Completed = true, CompleteTime = 1000 } }),
                    Config("on-close", new NotificationSchedule { fireTimeDelay = 60, scheduleType = "onClose", inGameActions = new NotificationActions { Completed = true, CompleteTime = 1000 } }),
                    Config("texts", new NotificationSchedule { fireTimeDelay = 60, repeatTime = 3600 }, new NotificationContent
                    {
                        title = "Hi {0}, {1} left", formatTitleWithName = true, body = "{0}", color = "not a colour",
                        data = [new NotificationKeyValuePair { key = "guid", value = "push-gift" }],
                    }),
                ],
            }, []);
            var results = new[] { "utc", "past", "none", "done-long-ago", "on-close", "texts" }.Select(LocalNotification.TryScheduleNotification).ToArray();
            // Refused are a fire time one day in the past, a fire time type of 7, and an action
            // completed so long ago that its delay has run out.
            Assert.Equal([true, false, false, false, true, true], results);

            // Titles have to be unique here, because ToDictionary throws on a repeated key.
            var byTitle = DesktopNotifications.instance.Scheduled.ToDictionary(n => n.title);
            Assert.Equal(Ms(now.AddHours(2)), byTitle["utc"].fireUtcMs);
            // The flag fills {0} in the title with the player's name, which is empty here, and
            // leaves {1} as written. The body has no such flag and keeps its {0}.
            var texts = byTitle["Hi , {1} left"];
            // An unreadable colour falls back to white, and the list of key and value pairs
            // becomes one JSON object.
            Assert.Equal(("{0}", "#FFFFFF", """{"guid":"push-gift"}""", 3600), (texts.body, texts.color, texts.intentData, texts.repeatSeconds));
            // Broken JSON gives null just as a missing key does, so callers need no exception
            // handling for either.
            Assert.Null(LocalNotification.ReadKey("{not json", "guid"));
            Assert.Null(LocalNotification.ReadKey("""{"other":"x"}""", "guid"));
        }

        [Fact]
        public async Task TheNotificationThatOpenedTheGameHandsOnItsMessageId()
        {
            // The test names its own data folder, in which the reminder has to outlast the
            // relaunch.
            var folder = GameHost.NewDataFolder();
            await using var game = await Started(folder);
            LocalNotification.Init(new ScheduledNotifications
            {
                notifications = [Config("opener", new NotificationSchedule { fireTimeDelay = 60 }, new NotificationContent
                {
                    title = "A gift", data = [new NotificationKeyValuePair { key = "guid", value = "push-gift" }],
                })],
            }, []);
            Assert.True(LocalNotification.TryScheduleNotification("opener"));

            var heard = new List<string>();
            var closedAt = game.Frames.DeviceClock.UtcNow;
            // The clock moves five minutes on, past the 60-second delay, so the reminder is
            // overdue at the start. The listener is attached in the same callback, before the new
            // run is awaited, so that the message id is not missed.
            game.Relaunch(h =>
            {
                h.Frames.DeviceClock.UtcNow = closedAt.AddMinutes(5);
                Halvo.HalvoCommon.OnMessageData += heard.Add;
            });
            game.UntilLobbyReady();
            game.Until("the opening notification was read", () => heard.Count > 0);
            // The id must be handed on exactly once.
            Assert.Equal(["push-gift"], heard);
        }

        [Fact]
        public void TheDebugLogKeepsOnlyItsNewestLines()
        {
            try
            {
                // The lines are 26 to 29 characters long, nearly 57,000 in all, which has to stay
                // above the cap for the length check to mean anything. The log is static, so the
                // finally block resets it.
                for (var i = 0; i < 2000; i++) LocalNotification.Log("line " + i.ToString(System.Globalization.CultureInfo.InvariantCulture) + new string('.', 20));
                Assert.True(LocalNotification.DebugLogs.Length <= LocalNotification.MaxDebugLogLength);
                // Trimming takes from the front, so the newest line must survive whole and at the
                // very end.
                Assert.EndsWith("line 1999" + new string('.', 20), LocalNotification.DebugLogs, StringComparison.Ordinal);
            }
            finally { LocalNotificationSetup.ResetStatics(); }
        }
    }
}
