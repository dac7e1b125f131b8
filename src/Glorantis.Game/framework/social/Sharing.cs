/*
 * Gives buttons three ways out of the game: an invitation text, texts or screenshots passed to the
 * share sheet, and the store's review prompt. The three components don't call each other, though
 * the screenshot one borrows the invitation's product name as the subject of its plain texts. A
 * screenshot takes two steps, since the host writes the picture later: the path is handed to the
 * host, then a coroutine polls until the file exists and shares it. The review prompt is also a
 * coroutine, which waits for one callback before starting the next step.
 */
using System.Collections;
using System.Globalization;
using Glorantis;
using Glorantis.Engine;
using Glorantis.StandIns;

namespace Halvo
{
    /// <summary>A share button: sends the invitation text, made from a format and the player's referral link.</summary>
    public sealed class ShareText : Behaviour
    {
        public enum FormatValues { GameName = 0, InviteCode = 1, ShareValue = 2, GameStoreURL = 3 }

        public const string ProductName = "Glorantis";
        /// <summary>The store page through the attribution service (a build setting).</summary>
        public static string StoreUrl = "https://get.glorantis.example/store";

        public ShareTarget _shareType = ShareTarget.Any;
        /// <summary>
        /// Each number is a position in _formatValues, not an enum value, so reordering that list
        /// changes what a placeholder shows. A placeholder beyond the end of the list makes
        /// string.Format throw, while surplus values are ignored.
        /// </summary>
        public string _format = "Play {0} and use my code {1} to get {2} gems, easy! Download it now: {3}";
        public List<FormatValues> _formatValues = [FormatValues.GameName, FormatValues.InviteCode, FormatValues.ShareValue, FormatValues.GameStoreURL];

        protected override void Awake()
        {
            // On an object without a Button nothing is hooked up, and Share has to be called from
            // elsewhere.
            var button = GetComponent<Button>();
            button?.AddAction(Share, overwriteAll: true);
        }

        public void Share() =>
            ShareSheet.Share(Invitation(), null, null, ProductName, "text/plain", chooser: true, chooserTitle: "", _shareType);

        public string Invitation()
        {
            var values = new object[_formatValues.Count];
            for (int i = 0; i < values.Length; i++) values[i] = Value(_formatValues[i]);
            return string.Format(CultureInfo.InvariantCulture, _format, values);
        }

        /// <summary>
        /// A missing link in the chain to the reward yields 0, shown as "0"; a reward of 1500
        /// becomes "1,500". The invariant culture keeps the comma whatever the device's language.
        /// </summary>
        private static string Value(FormatValues value) => value switch
        {
            FormatValues.GameName => ProductName,
            FormatValues.InviteCode => Account.ShareCode ?? "",
            FormatValues.ShareValue => (GameRules.instance?.rules?.codes?.referredReward ?? 0).ToString("##,##0", CultureInfo.InvariantCulture),
            FormatValues.GameStoreURL => StoreUrl,
            _ => "",
        };
    }
}

namespace Glorantis
{
    /// <summary>Share actions buttons call directly: texts, a screenshot with a text, a dated screenshot.</summary>
    public sealed class ShareScript : Behaviour
    {
        public const float PollSeconds = 0.05f;
        /// <summary>A file that never appears is given up on after this long.</summary>
        public const float GiveUpSeconds = 5f;
        /// <summary>
        /// Both writes the dated names and recognises them in IsOurs, so after a change, files
        /// named the old way are no longer cleared.
        /// </summary>
        public const string DatedFormat = "dd-MM-yyyy_HH-mm-ss";

        public string ScreenshotName = "screenshot.png";

        /// <summary>Writes a PNG of the window to the path at the end of the frame; the host sets it.</summary>
        public static Action<string> CaptureScreen;

        private static string Folder => Platform.DataPath;

        public void ShareWithTextOnly(string text) => Text(text, ShareTarget.Any);
        public void ShareWithTextOnlyFacebook(string text) => Text(text, ShareTarget.Facebook);
        public void ShareWithTextOnlyWhatsapp(string text) => Text(text, ShareTarget.WhatsApp);

        private static void Text(string text, ShareTarget target) =>
            ShareSheet.Share(text + " ", null, null, Halvo.ShareText.ProductName, "text/plain", chooser: true, chooserTitle: "", target);

        public void ShareScreenshotWithText(string text)
        {
            var path = Path.Combine(Folder, ScreenshotName);
            // ShareWhenWritten takes the file's existence as the sign that the capture is done. A
            // picture left from an earlier share would pass that test at once and be sent in place
            // of the new one.
            if (File.Exists(path)) File.Delete(path);
            Capture(path);
            StartCoroutine(ShareWhenWritten(path, () =>
                ShareSheet.Share(text + " ", path, "", "", "image/png", chooser: true, chooserTitle: "", ShareTarget.Any)));
        }

        public void Screenshot()
        {
            // The local time names the file; ":" is not allowed in file names everywhere, so the time uses "-".
            var path = Path.Combine(Folder, DeviceClock.Now.ToString(DatedFormat, CultureInfo.InvariantCulture) + "_" + ScreenshotName);
            Capture(path);
            StartCoroutine(ShareWhenWritten(path, () =>
                ShareSheet.Share("Test text", path, null, "Test subject.", "image/png", chooser: true, chooserTitle: "Select sharing app", ShareTarget.Any)));
        }

        /// <summary>
        /// Without a capture hook this logs and returns normally; the caller's coroutine still
        /// starts and, with no file appearing, ends at its time limit.
        /// </summary>
        private static void Capture(string path)
        {
            if (CaptureScreen == null) Halvo.Debug.Log("No screen capture on this host", Halvo.LogLevel.Warning);
            else CaptureScreen(path);
        }

        /// <summary>
        /// Runs the share action once the path exists, or drops it with a warning. Time is counted
        /// in polls, not measured: 5 seconds at 0.05 a step is about 100 checks. The real-time wait
        /// keeps polling even when game time is stopped.
        /// </summary>
        private IEnumerator ShareWhenWritten(string path, Action share)
        {
            var waited = 0f;
            var wait = new WaitForSecondsRealtime(PollSeconds);
            while (!File.Exists(path))
            {
                if (waited >= GiveUpSeconds)
                {
                    Halvo.Debug.Log("Screenshot was not written in time: " + Path.GetFileName(path), Halvo.LogLevel.Warning);
                    yield break;
                }
                yield return wait;
                waited += PollSeconds;
            }
            share();
        }

        /// <summary>Deletes the screenshots this component wrote: the named one and the dated ones, nothing else.</summary>
        public void Clear_SavedScreenShots()
        {
            // Enumerating a folder that does not exist would throw.
            if (!Directory.Exists(Folder)) return;
            foreach (var file in Directory.EnumerateFiles(Folder, "*.png"))
                if (IsOurs(Path.GetFileName(file)))
                    File.Delete(file);
        }

        /// <summary>
        /// Accepts the exact name, or a date in DatedFormat followed by "_" and the name. With the
        /// default name, "holiday_screenshot.png" leaves "holiday", which does not parse as a date,
        /// so the player's own picture stays.
        /// </summary>
        public bool IsOurs(string fileName)
        {
            if (fileName == ScreenshotName) return true;
            var suffix = "_" + ScreenshotName;
            return fileName.EndsWith(suffix, StringComparison.Ordinal)
                && DateTime.TryParseExact(fileName[..^suffix.Length], DatedFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out _);
        }
    }

    /// <summary>Runs the store's in-app review flow when the sats wallet asks for it.</summary>
    public sealed class NativeReviewController : Behaviour, IStoreReview
    {
        public void showNativeReview() => StartCoroutine(Review());

        private IEnumerator Review()
        {
            // Null means the callback has not answered yet; the loop below yields a frame at a
            // time until it does. The callback may therefore answer at once or many frames later.
            StoreReview.ReviewErrorCode? requested = null;
            StoreReview.ReviewInfo info = null;
            StoreReview.RequestReviewFlow((code, answer) => { requested = code; info = answer; });
            while (requested == null) yield return null;
            if (requested != StoreReview.ReviewErrorCode.NoError)
            {
                Halvo.Debug.Log("Android native review request failed " + requested, Halvo.LogLevel.Error);
                yield break;
            }
            // The launch needs the info delivered by the request, so it comes after the error
            // check and waits on a null code in the same way.
            StoreReview.ReviewErrorCode? launched = null;
            StoreReview.LaunchReviewFlow(info, code => launched = code);
            while (launched == null) yield return null;
            if (launched != StoreReview.ReviewErrorCode.NoError)
                Halvo.Debug.Log("Android native review launch failed " + launched, Halvo.LogLevel.Error);
        }
    }
}
