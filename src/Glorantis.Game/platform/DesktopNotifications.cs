using System.Text.Json;
using Glorantis.Engine;

namespace Glorantis.StandIns
{
    /// <summary>One scheduled notification as the device keeps it.</summary>
    public sealed class StoredNotification
    {
        public int id;
        /// <summary>The configuration it was made from; a newer one of the same configuration replaces it.</summary>
        public string key;
        public string title;
        public string body;
        public string color;
        public string channel;
        /// <summary>Milliseconds since 1970 UTC: one instant, whatever clock it was set by.</summary>
        public long fireUtcMs;
        public int repeatSeconds;
        /// <summary>The JSON text put into the notification, read back when it opens the game.</summary>
        public string intentData;
    }

    /// <summary>
    /// The device's notification service this desktop lacks: scheduled items kept in a file in the data folder;
    /// a due item is delivered while the game runs (an in-game banner, and the desktop's own notification where
    /// the session has one); items that fell due while the game was closed are delivered when it next starts,
    /// and the latest of them is the one that "opened" the game.
    /// </summary>
    public sealed class DesktopNotifications
    {
        private sealed class FileState
        {
            public int nextId = 1;
            public List<StoredNotification> scheduled = new();
        }

        public const string FileName = "scheduled-notifications.json";
        private static readonly JsonSerializerOptions Json = new() { IncludeFields = true };

        public static DesktopNotifications instance { get; private set; }

        private readonly string _path;
        private FileState _state;
        private readonly List<string> _channels = new();

        /// <summary>Raised with each delivered item, on the main thread.</summary>
        public event Action<StoredNotification> Delivered = delegate { };

        /// <summary>The item that opened the game (delivered at start), until read.</summary>
        public StoredNotification lastIntent { get; private set; }

        /// <summary>Items delivered at this start, for the banner to show once it is up.</summary>
        public List<StoredNotification> deliveredAtStart { get; } = new();

        private DesktopNotifications(string folder)
        {
            _path = Path.Combine(folder, FileName);
            _state = Load(_path);
            CollectMissed(DeviceClock.UtcNow);
        }

        /// <summary>The service of this run, opened on first use from the data folder.</summary>
        public static DesktopNotifications Open() => instance ??= new DesktopNotifications(Platform.DataPath);

        internal static void ResetStatics() => instance = null;

        public IReadOnlyList<StoredNotification> Scheduled => _state.scheduled;

        public void CreateChannel(string id)
        {
            if (!string.IsNullOrEmpty(id) && !_channels.Contains(id)) _channels.Add(id);
        }

        /// <summary>Schedules the item; null when its fire time is not in the future.</summary>
        public int? Register(StoredNotification item)
        {
            if (item.fireUtcMs <= NowMs(DeviceClock.UtcNow)) return null;
            // The game forgets the platform ids at each start; the device still knows what is pending.
            if (!string.IsNullOrEmpty(item.key)) _state.scheduled.RemoveAll(n => n.key == item.key);
            item.id = _state.nextId++;
            _state.scheduled.Add(item);
            Save();
            return item.id;
        }

        public void Remove(int id)
        {
            if (_state.scheduled.RemoveAll(n => n.id == id) > 0) Save();
        }

        public void RemoveAll()
        {
            if (_state.scheduled.Count == 0) return;
            _state.scheduled.Clear();
            Save();
        }

        public void RemoveAllDelivered() => deliveredAtStart.Clear();

        /// <summary>The opening item's intent; read once.</summary>
        public string TakeLastIntent()
        {
            var intent = lastIntent;
            lastIntent = null;
            return intent?.intentData;
        }

        /// <summary>Delivers every item now due; called each frame while the game runs.</summary>
        public void Tick(DateTime utcNow)
        {
            var now = NowMs(utcNow);
            List<StoredNotification> due = null;
            foreach (var item in _state.scheduled)
                if (item.fireUtcMs <= now) (due ??= new()).Add(item);
            if (due == null) return;
            foreach (var item in due) Retire(item, now);
            Save();
            foreach (var item in due)
            {
                Platform.Notifier.Show(item.title ?? "", item.body ?? "");
                Delivered(item);
            }
        }

        private void CollectMissed(DateTime utcNow)
        {
            var now = NowMs(utcNow);
            var missed = _state.scheduled.Where(n => n.fireUtcMs <= now).OrderBy(n => n.fireUtcMs).ToList();
            if (missed.Count == 0) return;
            foreach (var item in missed) Retire(item, now);
            Save();
            deliveredAtStart.AddRange(missed);
            lastIntent = missed[^1];
            foreach (var item in missed) Platform.Notifier.Show(item.title ?? "", item.body ?? "");
        }

        /// <summary>A repeating item moves to its next time after now; any other leaves the schedule.</summary>
        private void Retire(StoredNotification item, long now)
        {
            if (item.repeatSeconds <= 0)
            {
                _state.scheduled.Remove(item);
                return;
            }
            var step = item.repeatSeconds * 1000L;
            var copy = JsonSerializer.Deserialize<StoredNotification>(JsonSerializer.Serialize(item, Json), Json);
            _state.scheduled.Remove(item);
            copy.fireUtcMs += ((now - copy.fireUtcMs) / step + 1) * step;
            _state.scheduled.Add(copy);
        }

        public static long NowMs(DateTime utc) => new DateTimeOffset(DateTime.SpecifyKind(utc, DateTimeKind.Utc)).ToUnixTimeMilliseconds();

        private static FileState Load(string path)
        {
            try
            {
                if (!File.Exists(path)) return new FileState();
                return JsonSerializer.Deserialize<FileState>(File.ReadAllText(path), Json) ?? new FileState();
            }
            catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
            {
                // A damaged file loses the reminders, not the game.
                Log.Warning("Scheduled notifications unreadable, starting empty: " + e.Message);
                return new FileState();
            }
        }

        private void Save()
        {
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
                var temp = _path + ".tmp";
                File.WriteAllText(temp, JsonSerializer.Serialize(_state, Json));
                File.Move(temp, _path, overwrite: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning("Could not save scheduled notifications: " + e.Message);
            }
        }
    }
}
