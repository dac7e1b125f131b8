using System.Collections.Concurrent;

namespace Glorantis.StandIns
{
    /// <summary>
    /// The platform's deep links: the link the app was started with, and links handed over while it runs (a
    /// second start of the app passes its link to the running one). Links are text only: nothing here opens,
    /// runs or resolves them. Links may arrive on any thread; the game takes them on its own.
    /// </summary>
    public static class DeepLinks
    {
        /// <summary>Longer text is not a link this game makes, and is dropped.</summary>
        public const int MaxLength = 2048;

        private static readonly ConcurrentQueue<string> Arrived = new();

        /// <summary>The link that started the app, or null.</summary>
        public static string LaunchLink { get; private set; }

        public static void SetLaunchLink(string link) => LaunchLink = Clean(link);

        /// <summary>A link handed to the running app; safe from any thread.</summary>
        public static void Deliver(string link)
        {
            var clean = Clean(link);
            if (clean != null) Arrived.Enqueue(clean);
        }

        /// <summary>The next link handed over, on the game's thread.</summary>
        public static bool TryTake(out string link) => Arrived.TryDequeue(out link);

        /// <summary>One line of printable text within the length, else null.</summary>
        public static string Clean(string link)
        {
            if (string.IsNullOrWhiteSpace(link)) return null;
            link = link.Trim();
            if (link.Length > MaxLength) return null;
            foreach (var c in link)
                if (char.IsControl(c)) return null;
            return link;
        }

        public static void Reset()
        {
            LaunchLink = null;
            Arrived.Clear();
        }
    }

    /// <summary>The store's install referrer: the parameters of the link that led to the install, from a setting here.</summary>
    public static class InstallReferrer
    {
        /// <summary>The referrer text, such as "utm_source=referral&amp;utm_content=CODE"; empty when the install came from no link.</summary>
        public static string Text { get; set; } = "";

        /// <summary>Answers as the store's service does: later, with the install details.</summary>
        public static void GetInstallDetails(Action<string> done) => Glorantis.Engine.Scene.Current?.Dispatcher.Enqueue(() => done(Text ?? ""));

        public static void Reset() => Text = "";
    }
}
