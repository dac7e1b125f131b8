using Glorantis;
using Glorantis.Engine;

namespace Halvo
{
    /// <summary>One recent winner and their wins, built on the device from the feed.</summary>
    public sealed class SocialProfile
    {
        public enum WinType { Diamonds = 0, Cash = 1 }

        public string UID;
        public string ProfileUrl;
        public string PlayerName;
        /// <summary>The downloaded picture, set by the bubble that shows the player.</summary>
        public Sprite Sprite;
        public List<SocialWin> Wins = new();
    }

    public sealed class SocialWin
    {
        /// <summary>Carried, not read.</summary>
        public float WaitInterval;
        public SocialProfile.WinType WinType;
        public float Amount;
        public string Machine;
    }

    /// <summary>
    /// Asks the backend for the last week's winners and hands the caller one profile per player, leaving out
    /// entries without a picture, players already on a bubble and win types not wanted.
    /// </summary>
    public sealed class SocialController : Behaviour
    {
        public const string Function = "Framework-RecentActivity";

        [Flags]
        public enum WinFilter { None = 0, Diamonds = 1, Cash = 4, All = 5 }

        public static SocialController instance { get; private set; }

        public int[] possibleTokenAmount = [500, 1000, 2000, 3500, 5000, 7500, 10000, 12500, 15000, 25000];
        public int[] possibleGemAmount = [1, 3, 5, 10, 15];

        /// <summary>Draws the made-up amounts and waits; tests pin it.</summary>
        public Random random = Random.Shared;

        protected override void Awake() => instance = this;

        /// <summary>The display currency's symbol; none while the player has no display currency yet.</summary>
        public static string CurrencySymbol =>
            Account.Currency is { } currency && currency.code != Glorantis.Currency.Default.code ? currency.symbol ?? "" : "";

        protected override void OnDestroy()
        {
            if (instance == this) instance = null;
        }

        public void GetActivityProfiles(Action<SocialProfile[]> callback, List<SocialPlayerIcon> currentIcons, WinFilter winFilter) =>
            Send(new GetActivityPayload { count = 3000, activity = "winners", searchRange = 604800000 }, callback, currentIcons, winFilter);

        public void GetActivityProfiles(string entity, Action<SocialProfile[]> callback, List<SocialPlayerIcon> currentIcons, WinFilter winFilter) =>
            Send(new GetFilteredActivityPayload { count = 3000, activity = "winners", searchRange = 604800000, filter = entity }, callback, currentIcons, winFilter);

        /// <summary>Called instead of the callback when the feed could not be had, so a caller can try again.</summary>
        public event Action OnActivityError = delegate { };

        private void Send(Glorantis.BasePayload payload, Action<SocialProfile[]> callback, List<SocialPlayerIcon> currentIcons, WinFilter winFilter)
        {
            payload.UID = Account.UID;
            var aws = AWS.Instance;
            if (aws == null) return;
            aws.CallLambdaFunctionWithTypedCallback<SocialActivityWrapper>(Function, payload, (error, reply) =>
            {
                if (error != null)
                {
                    Debug.Log("Error retrieving activity: " + error, LogLevel.ErrorEditorOnly);
                    OnActivityError();
                    return;
                }
                var activity = reply?.activity ?? [];
                Debug.Log(string.Format(System.Globalization.CultureInfo.InvariantCulture, "week count is {0}", activity.Count), LogLevel.Info);
                callback?.Invoke(BuildProfiles(activity, currentIcons, winFilter));
            });
        }

        /// <summary>Filters and groups the reply's wins into one profile per player, in the order of each player's first kept win.</summary>
        public SocialProfile[] BuildProfiles(List<SocialActivity> activity, List<SocialPlayerIcon> currentIcons, WinFilter winFilter)
        {
            if (activity == null || winFilter == WinFilter.None) return [];
            var shown = new HashSet<string>(StringComparer.Ordinal);
            foreach (var icon in currentIcons ?? [])
                if (icon != null && icon.UID != null) shown.Add(icon.UID);

            var firstEntry = new Dictionary<string, SocialActivity>(StringComparer.Ordinal);
            var profiles = new List<SocialProfile>();
            var byUid = new Dictionary<string, SocialProfile>(StringComparer.Ordinal);
            foreach (var entry in activity)
            {
                if (entry?.UID == null) continue;
                firstEntry.TryAdd(entry.UID, entry);
                if (string.IsNullOrEmpty(entry.profileUrl) || shown.Contains(entry.UID) || !Wanted(entry.winType, winFilter)) continue;
                if (!byUid.TryGetValue(entry.UID, out var profile))
                {
                    var first = firstEntry[entry.UID];
                    profile = new SocialProfile { UID = entry.UID, PlayerName = first.name, ProfileUrl = first.profileUrl };
                    byUid.Add(entry.UID, profile);
                    profiles.Add(profile);
                }
                profile.Wins.Add(new SocialWin
                {
                    Amount = entry.amount != 0 ? entry.amount : MadeUpAmount(entry.winType),
                    WinType = (SocialProfile.WinType)entry.winType,
                    Machine = entry.context,
                    WaitInterval = 1f + (float)random.NextDouble() * 4f,
                });
            }
            return profiles.ToArray();
        }

        private static bool Wanted(int winType, WinFilter filter) => winType switch
        {
            0 => (filter & WinFilter.Diamonds) != 0,
            1 => (filter & WinFilter.Cash) != 0,
            _ => filter == WinFilter.All,
        };

        // A cash win without an amount shows a small sum, a diamonds win a token amount: every bubble shows a number.
        private float MadeUpAmount(int winType) => winType != 0
            ? possibleGemAmount[random.Next(possibleGemAmount.Length)]
            : possibleTokenAmount[random.Next(possibleTokenAmount.Length)];
    }
}
