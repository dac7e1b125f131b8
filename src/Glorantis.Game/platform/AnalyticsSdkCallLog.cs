using System.Globalization;
using System.Text.Json;
using Glorantis.Engine;

namespace Glorantis.StandIns
{
    /// <summary>One call made to a stand-in SDK, as written to its log.</summary>
    public sealed class SdkCall
    {
        public string call;
        public string name;
        public string key;
        public string utc;
    }

    /// <summary>
    /// A stand-in SDK's calls, one JSON line each, appended to a file in the data folder. Lines are made
    /// on the caller's thread and written in order on the thread pool, so a frame never waits on the disk.
    /// </summary>
    public sealed class SdkCallLog
    {
        private static readonly JsonSerializerOptions Options = new() { IncludeFields = true };

        private readonly string _fileName;
        private readonly object _gate = new();
        private Task _tail = Task.CompletedTask;

        public SdkCallLog(string fileName) => _fileName = fileName;

        public string FilePath => Path.Combine(Platform.DataPath, _fileName);

        public void Append(string call, string name = null, string key = null)
        {
            var record = new SdkCall { call = call, name = name, key = key, utc = DeviceClock.UtcNow.ToString("o", CultureInfo.InvariantCulture) };
            var line = JsonSerializer.Serialize(record, Options) + "\n";
            var path = FilePath;
            lock (_gate)
                _tail = _tail.ContinueWith(static (_, state) => WriteLine(((string path, string line))state!), (path, line),
                    CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
        }

        /// <summary>Waits until every call made so far is on disk.</summary>
        public void Flush()
        {
            Task tail;
            lock (_gate) tail = _tail;
            tail.Wait();
        }

        /// <summary>The calls in the log, oldest first; lines that do not parse are skipped.</summary>
        public List<SdkCall> Read()
        {
            Flush();
            var calls = new List<SdkCall>();
            var path = FilePath;
            if (!File.Exists(path)) return calls;
            foreach (var line in File.ReadLines(path))
            {
                if (string.IsNullOrWhiteSpace(line)) continue;
                try
                {
                    var c = JsonSerializer.Deserialize<SdkCall>(line, Options);
                    if (c != null) calls.Add(c);
                }
                catch (JsonException) { }
            }
            return calls;
        }

        private static void WriteLine((string path, string line) item)
        {
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(item.path)!);
                File.AppendAllText(item.path, item.line);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning("A stand-in SDK could not write its log: " + e.Message);
            }
        }
    }

    /// <summary>The analytics SDK: named events without parameters.</summary>
    public static class AnalyticsSdk
    {
        public static readonly SdkCallLog CallLog = new("analytics-sdk.log.jsonl");

        public static bool initialised { get; private set; }

        public static void Initialise()
        {
            initialised = true;
            CallLog.Append("initialise");
        }

        public static void LogEvent(string eventName)
        {
            if (string.IsNullOrEmpty(eventName)) return;
            CallLog.Append("logEvent", eventName);
        }

        internal static void Reset() => initialised = false;
    }
}
