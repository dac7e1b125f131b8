using Glorantis.Engine;

namespace Glorantis.StandIns
{
    public enum ShareTarget { Any = 0, Facebook = 1, WhatsApp = 2 }

    /// <summary>What one share asked the sheet for.</summary>
    public sealed record ShareRequest(string Body, string FilePath, string Link, string Subject, string MimeType, bool Chooser,
        string ChooserTitle, ShareTarget Target, string SavedFile);

    /// <summary>
    /// The native share sheet: this desktop has none, so a share puts its text and link on the clipboard, copies
    /// any file into the data folder's "shares" folder, and tells the game, which shows a notice.
    /// </summary>
    public static class ShareSheet
    {
        public const string SharesFolder = "shares";

        public static event Action<ShareRequest> Shared = delegate { };

        /// <summary>The last share, for tests.</summary>
        public static ShareRequest Last { get; private set; }

        public static void Share(string body, string filePath, string link, string subject, string mimeType, bool chooser,
            string chooserTitle, ShareTarget target)
        {
            var text = string.IsNullOrEmpty(link) ? body ?? "" : (body ?? "") + " " + link;
            Platform.Clipboard.SetText(text);
            string saved = null;
            if (!string.IsNullOrEmpty(filePath) && File.Exists(filePath))
            {
                try
                {
                    var folder = Path.Combine(Platform.DataPath, SharesFolder);
                    Directory.CreateDirectory(folder);
                    saved = Path.Combine(folder, Path.GetFileName(filePath));
                    File.Copy(filePath, saved, overwrite: true);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Log.Warning("The shared file could not be kept: " + e.Message);
                    saved = null;
                }
            }
            Last = new ShareRequest(body, filePath, link, subject, mimeType, chooser, chooserTitle, target, saved);
            Shared(Last);
        }

        public static void Reset()
        {
            Last = null;
            Shared = delegate { };
        }
    }

    /// <summary>
    /// The store's in-app review: a request step then a launch step, each answering later with an error code or
    /// none. The sheet itself is shown by the game; the game learns nothing about what the player chose.
    /// </summary>
    public static class StoreReview
    {
        public enum ReviewErrorCode { NoError = 0, PlayStoreNotFound = 1, NetworkError = 2 }

        public sealed class ReviewInfo;

        /// <summary>Makes the next request fail with this code, for tests.</summary>
        public static ReviewErrorCode FailNextRequest { get; set; }

        /// <summary>Raised to show the sheet; the listener calls the given action when the sheet closes.</summary>
        public static event Action<Action> ShowSheet = delegate { };

        public static void RequestReviewFlow(Action<ReviewErrorCode, ReviewInfo> done)
        {
            var code = FailNextRequest;
            FailNextRequest = ReviewErrorCode.NoError;
            Scene.Current?.Dispatcher.Enqueue(() => done(code, code == ReviewErrorCode.NoError ? new ReviewInfo() : null));
        }

        public static void LaunchReviewFlow(ReviewInfo info, Action<ReviewErrorCode> done)
        {
            if (info == null)
            {
                Scene.Current?.Dispatcher.Enqueue(() => done(ReviewErrorCode.PlayStoreNotFound));
                return;
            }
            ShowSheet(() => done(ReviewErrorCode.NoError));
        }

        public static void Reset()
        {
            FailNextRequest = ReviewErrorCode.NoError;
            ShowSheet = delegate { };
        }
    }
}
