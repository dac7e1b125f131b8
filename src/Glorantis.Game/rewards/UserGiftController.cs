using System.Globalization;
using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>
    /// The gifts service: the inbox the server holds, the claim of one gift by its place, the local send interval
    /// kept on the device clock, and the gift reminders.
    /// </summary>
    public static class UserGiftController
    {
        public const string Function = "GlorantisAndroid-UserGifts";
        public const string _lastSentGiftKey = "LastGiftSentTime";
        public static readonly string[] _notificationIDs = ["userGift_A", "userGift_B", "userGift_C", "userGift_D"];

        public static event Action<WalletAndLifelinesResponse> RecieveGift = delegate { };
        /// <summary>A claim was refused or lost: the screen takes its overlay down and lets the player try again.</summary>
        public static event Action ClaimFailed = delegate { };
        public static event Action SettingsRecived = delegate { };
        public static event Action GiftsCountChanged = delegate { };

        public static DateTime? _lastSentTime;
        public static bool gotGifts;
        public static List<GiftReward> _userGifts = [];
        public static int? _prizeIndex;
        private static bool _hooked;

        public static void ResetStatics()
        {
            RecieveGift = delegate { };
            ClaimFailed = delegate { };
            SettingsRecived = delegate { };
            GiftsCountChanged = delegate { };
            _lastSentTime = null;
            gotGifts = false;
            _userGifts = [];
            _prizeIndex = null;
            _hooked = false;
        }

        /// <summary>Asks for the inbox at the end of every loading run from now on.</summary>
        public static void Hook()
        {
            if (_hooked) return;
            _hooked = true;
            Halvo.Debug.Log("Setting Gifts", Halvo.LogLevel.Message);
            LoadingController.OnLoadingFinished += CheckForGifts;
        }

        public static void RaiseGiftsCountChanged() => GiftsCountChanged();

        public static IReadOnlyList<GiftReward> GiftsAvailable => _userGifts;

        /// <summary>Received gifts, and the daily gift while one is open.</summary>
        public static int GiftsAvailableCount => _userGifts.Count + (DailyRewardsController._response?.canClaim == true ? 1 : 0);

        public static void CheckForGifts()
        {
            Halvo.Debug.Log("Getting Gifts");
            gotGifts = false;
            AWS.Instance?.CallLambdaFunctionWithTypedCallback<UserGiftSettings>(Function, new GetGiftPayload { UID = Halvo.Account.UID }, (error, reply) =>
            {
                Halvo.Debug.Log("Gifts Recieved");
                if (error != null || reply == null) return;
                gotGifts = true;
                _userGifts = [.. (reply.giftsAvailable ?? []).Where(g => g != null)];
                if (reply.showNotifcation) Reschedule();
                GiftsCountChanged();
                SettingsRecived();
            });
        }

        /// <summary>Claims the gift at this place of the received list.</summary>
        public static void OpenGift(int giftIndex, bool multiplying)
        {
            Halvo.Debug.Log("Claiming Gifts");
            _prizeIndex = giftIndex;
            var request = new RecieveGiftPayload { UID = Halvo.Account.UID, index = giftIndex, multiplying = multiplying };
            AWS.Instance.CallLambdaFunctionWithTypedCallback<WalletAndLifelinesResponse>(Function, request, (error, reply) =>
            {
                if (error != null) Halvo.Debug.Log(error);
                if (error != null || reply == null)
                {
                    _prizeIndex = null;
                    ClaimFailed();
                    return;
                }
                if (_prizeIndex is int at && at >= 0 && at < _userGifts.Count) _userGifts.RemoveAt(at);
                _prizeIndex = null;
                GiftsCountChanged();
                RecieveGift(reply);
                Reschedule();
            });
        }

        // Only the gift reminders are cancelled and set again; other reminders stay as they were.
        private static void Reschedule()
        {
            LocalNotificationSetup.ClearNotifications(_notificationIDs);
            LocalNotificationSetup.SetNotification(_notificationIDs);
        }

        // Send interval ---------------------------------------------------------------------------------

        private static float Interval => GameRules.instance?.rules?.giftSettings?.sendGiftInterval ?? 0f;

        /// <summary>The last send, or the earliest date when none is stored or it cannot be read.</summary>
        public static DateTime LastSent
        {
            get
            {
                if (_lastSentTime is DateTime cached) return cached;
                var stored = Halvo.PlayerPrefs.GetString(_lastSentGiftKey, "");
                // Written in the round-trip form; a value in the device culture's own form from before still reads.
                if (DateTime.TryParse(stored, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var when)
                    || DateTime.TryParse(stored, CultureInfo.CurrentCulture, DateTimeStyles.None, out when))
                    return (_lastSentTime = when).Value;
                return DateTime.MinValue;
            }
        }

        public static TimeSpan GetTimeToNextSend()
        {
            var last = LastSent;
            var next = last == DateTime.MinValue ? DateTime.MinValue : last.AddSeconds(Interval);
            return next - DeviceClock.Now;
        }

        public static bool CanSendGift() => GetTimeToNextSend() <= TimeSpan.Zero;

        public static void SendGift()
        {
            var now = DeviceClock.Now;
            Halvo.PlayerPrefs.SetString(_lastSentGiftKey, now.ToString("o", CultureInfo.InvariantCulture));
            _lastSentTime = now;
        }
    }
}
