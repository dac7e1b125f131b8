/*
 * Checks what the sharing components hand to the platform, by reading the last share, the
 * clipboard and the files left on disk. Each test gets its own temporary data folder, a fixed
 * device clock and a Systems object carrying the game rules, to which it adds the component under
 * test. Screen capture and the review sheet are replaced by callbacks, so a test decides when a
 * capture file appears, or whether it appears at all. Time moves only through the frame stepper.
 */
using Glorantis.Engine;
using Glorantis.StandIns;
using Xunit;

namespace Glorantis.Tests.Social
{
    /// <summary>Sharing through the share sheet's stand-in, screenshots to their files, and the review flow.</summary>
    public sealed class SharingTests : IDisposable
    {
        private readonly FrameStepper _frames = new(deviceUtc: new DateTime(2026, 12, 27, 21, 30, 5, DateTimeKind.Utc));
        private readonly string _folder = Path.Combine(Path.GetTempPath(), "glorantis-share-" + Guid.NewGuid().ToString("N"));
        /// <summary>
        /// Field initialisers run before the constructor body, so this holds the path from before
        /// the test's own folder replaces it.
        /// </summary>
        private readonly string _previous = Platform.DataPath;
        private readonly GameObject _systems;

        public SharingTests()
        {
            Directory.CreateDirectory(_folder);
            Platform.DataPath = _folder;
            _systems = new GameObject("Systems");
            // The reward of 1000 is what the invitation text shows as "1,000".
            _systems.AddComponent<GameRules>().rules = new GameRulesResponse { codes = new CodesInfo { referredReward = 1000 } };
        }

        public void Dispose()
        {
            _frames.Dispose();
            // The path is static and outlives the test, so it is put back before the folder it
            // points to is deleted.
            Platform.DataPath = _previous;
            Directory.Delete(_folder, true);
        }

        [Theory]
        [InlineData("")]
        [InlineData("https://glorantis.example/glorantisandroid?ref=ABC1234")]
        public void TheInvitationCarriesTheLinkAndTheFriendsReward(string link)
        {
            Halvo.Account.ShareCode = link;
            var share = _systems.AddComponent<Halvo.ShareText>();
            share.Share();
            Assert.Equal($"Play Glorantis and use my code {link} to get 1,000 gems, easy! Download it now: {Halvo.ShareText.StoreUrl}", Platform.Clipboard.GetText());
            Assert.Equal(("text/plain", ShareTarget.Any, "Glorantis"), (ShareSheet.Last.MimeType, ShareSheet.Last.Target, ShareSheet.Last.Subject));
        }

        [Fact]
        public void AScreenshotSharedWithTextIsTheNewCaptureKeptInTheSharesFolder()
        {
            var script = _systems.AddComponent<ShareScript>();
            var path = Path.Combine(_folder, script.ScreenshotName);
            // An older capture under the same name: sharing whatever file already exists would
            // send "old".
            File.WriteAllText(path, "old");
            // The capture lands 0.2 seconds late, so the script has to wait for it. After two
            // frames nothing may have been shared yet.
            ShareScript.CaptureScreen = p => script.Invoke(() => File.WriteAllText(p, "new"), 0.2f);
            script.ShareScreenshotWithText("Look");
            _frames.Step(2);
            Assert.Null(ShareSheet.Last);
            _frames.Step(20);
            Assert.Equal("Look ", ShareSheet.Last.Body);
            Assert.Equal("new", File.ReadAllText(ShareSheet.Last.SavedFile));
            Assert.Equal(Path.Combine(_folder, ShareSheet.SharesFolder, script.ScreenshotName), ShareSheet.Last.SavedFile);
        }

        [Fact]
        public void ADatedScreenshotIsNamedByTheLocalTimeAndAMissingOneIsGivenUpOn()
        {
            var script = _systems.AddComponent<ShareScript>();
            string asked = null;
            // Only the path is recorded and no file is written, which leaves the script waiting
            // until its time limit.
            ShareScript.CaptureScreen = p => asked = p;
            script.Screenshot();
            // Worked out before the clock is stepped, so both names come from the same second.
            var expected = DeviceClock.Now.ToString(ShareScript.DatedFormat, System.Globalization.CultureInfo.InvariantCulture) + "_screenshot.png";
            Assert.Equal(Path.Combine(_folder, expected), asked);
            Assert.Matches(@"^\d\d-\d\d-\d{4}_\d\d-\d\d-\d\d_screenshot\.png$", Path.GetFileName(asked));
            _frames.Step(1, ShareScript.GiveUpSeconds + 1f);
            _frames.Step(3);
            Assert.Null(ShareSheet.Last);

            // One file is foreign and one carries the dated name, so the clean-up must choose by
            // name and not empty the folder.
            File.WriteAllText(Path.Combine(_folder, "holiday.png"), "theirs");
            File.WriteAllText(Path.Combine(_folder, expected), "ours");
            script.Clear_SavedScreenShots();
            Assert.Equal(["holiday.png"], Directory.GetFiles(_folder, "*.png").Select(Path.GetFileName));
        }

        [Theory]
        [InlineData(StoreReview.ReviewErrorCode.NoError, true)]
        [InlineData(StoreReview.ReviewErrorCode.NetworkError, false)]
        public void AReviewThatFailsToStartNeverShowsItsSheet(StoreReview.ReviewErrorCode request, bool shown)
        {
            var review = _systems.AddComponent<NativeReviewController>();
            var sheets = 0;
            // Calling done at once closes the sheet within the same call, so the count alone tells
            // whether it was shown.
            StoreReview.ShowSheet += done => { sheets++; done(); };
            StoreReview.FailNextRequest = request;
            review.showNativeReview();
            _frames.Step(5);
            Assert.Equal(shown ? 1 : 0, sheets);
        }
    }
}
