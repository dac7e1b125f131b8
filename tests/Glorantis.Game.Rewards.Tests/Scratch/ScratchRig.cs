/*
 * Runs the whole game with its lobby ready, puts recording adverts and notifications in place, and
 * opens the server's store to the tests. StartAsync comes first: it builds the host, waits for the
 * lobby and only then installs the replacements on the game's static members. Deal writes the
 * stack to the database and reloads it on the client, while the other server setters leave any
 * loading to the caller. The waiting helpers turn seconds and conditions into frames stepped on
 * the host.
 */
using System.Numerics;
using Glorantis.Backend;
using Glorantis.Backend.Data;
using Glorantis.Backend.Game;
using Glorantis.Engine;

namespace Glorantis.Tests.Scratch
{
    /// <summary>The whole game in its lobby against the real local backend, with the player's card stack set by the test.</summary>
    public sealed class ScratchRig : IAsyncDisposable
    {
        public const string Screen = "Canvas/Screens/Lobby/Scratch";

        public GameHost Game { get; private set; }
        public readonly Advert Rewarded = new(), Interstitial = new();
        public readonly List<string> Errors = new();
        public readonly Notifications Scheduled = new();

        public static async Task<ScratchRig> StartAsync(LocalBackend backend)
        {
            // The preference is written before the build, so the game already finds it while
            // starting.
            var rig = new ScratchRig { Game = await GameHost.StartAsync(backend, beforeBuild: _ => Halvo.PlayerPrefs.SetBool("hasSeenGDPR", true)) };
            rig.Game.UntilLobbyReady();
            AdController.instance.rewarded = rig.Rewarded;
            AdController.instance.interstitial = rig.Interstitial;
            LocalNotificationSetup.package = rig.Scheduled;
            // Keeps the event's first argument, the name of the callback that reported the error,
            // such as OnSpendTokensReturned, so tests can look it up in Errors.
            PopupsManager.ErrorShown += (f, _) => rig.Errors.Add(f);
            return rig;
        }

        public LocalBackend Backend => Game.Backend;
        public BonusScratchController Cards => BonusScratchController.instance;
        public string Uid => Halvo.Account.UID;
        public bool Busy => PopupsManager.instance.isLoading;

        public void Step(int frames = 1) => Game.Step(frames);
        /// <summary>
        /// Rounds up to whole frames, so part of a frame still costs a full one and the wait is not
        /// cut short.
        /// </summary>
        public void Seconds(float s) => Game.Step((int)MathF.Ceiling(s / FrameStepper.FrameSeconds));
        public void Until(string what, Func<bool> condition) => Game.Until(what, condition);
        public bool Click(string path) => Game.Click(Screen + "/" + path);
        public bool Shown(string path) => Game.IsShown(Screen + "/" + path);

        public long ServerDiamonds => Backend.Store.Read(db => Diamonds.Balance(db, Uid));
        public long ServerSats => Backend.Store.Read(db => Wallet.Balance(db, Uid));
        /// <summary>
        /// Sums the stock over the lifeline kinds, so one set raises it by several.
        /// </summary>
        public int ServerLifelines => Backend.Store.Read(db => Lifelines.Stock(db, Uid).Sum(l => l.amount));
        public int ServerPending => Backend.Store.Read(db => ScratchCards.Pending(db, Uid).Count);

        /// <summary>Replaces the player's stack on the server with one card per prize, in order, and loads it.</summary>
        public void Deal(params (string kind, int amount)[] cards)
        {
            var now = Backend.Clock.GetUtcNow();
            Backend.Store.InTransaction(db =>
            {
                // Closes open cards by giving them a done time instead of deleting them. None is
                // then left pending, and the cards dealt next are the whole stack.
                db.Execute("UPDATE scratch_cards SET done_utc = $now WHERE uid = $uid AND done_utc IS NULL", ("$now", Db.Utc(now)), ("$uid", Uid));
                // Each prize gets its own deal of one card from a table with a single option and a
                // single amount, which leaves the random draw no choice: (Sats, 25) yields a card
                // worth 25 sats. The loop keeps the order of the arguments, and an empty list
                // deals nothing.
                foreach (var (kind, amount) in cards)
                    ScratchCards.Deal(db, Uid, 1, "test", now, Backend.Random, LobbyRules.Default,
                        [new ScratchPrize { Kind = kind, Weight = 1, Amounts = [amount] }]);
                return 0;
            });
            Reload();
        }

        public void Reload()
        {
            // The wait works because loadCards sets the cards to null at once; if the old stack
            // stayed in place, the condition would hold before the answer arrived.
            Cards.loadCards();
            Until("the stack arrived", () => Cards.cards != null);
        }

        /// <summary>Moves the free cards' timer back rather than the server's clock, which would expire the client's signatures.</summary>
        public void FreeCardsTimerStartedAgo(TimeSpan ago)
            => Backend.Store.InTransaction(db => db.Execute("UPDATE lobby_players SET free_cards_utc = $t WHERE uid = $uid",
                ("$t", Db.Utc(Backend.Clock.GetUtcNow() - ago)), ("$uid", Uid)));

        /// <summary>
        /// Overwrites the balance in the database without telling the client, whose own figure can
        /// differ until the server next reports it.
        /// </summary>
        public void SetServerDiamonds(long amount)
            => Backend.Store.InTransaction(db => db.Execute("UPDATE players SET diamonds = $d WHERE uid = $uid", ("$d", amount), ("$uid", Uid)));

        public void Open()
        {
            TransitionsController.instance.ShowScratchers();
            Seconds(0.5f);
        }

        /// <summary>Scratches the card with the mouse in rows across the foil, as a player would, until the card is done.</summary>
        public void ScratchWithTheMouse()
        {
            var surface = Game.Find(Screen + "/MainHolder/CurrentCard/Surface").transform;
            var r = surface.drawRect;
            for (int row = 0; row < 8 && !Cards.finished; row++)
            {
                // Spreads up to eight rows from 6% to 94% of the foil's height: row 0 lies at
                // 0.06, row 7 at 0.06 + 0.88 = 0.94. The loop ends early once the card is
                // finished.
                float y = r.y + r.height * (0.06f + 0.88f * row / 7f);
                // Drags from 4 units inside one edge to 4 units inside the other, converted from
                // the surface's own coordinates to the canvas's, which the input uses.
                Game.Scene.Input.Drag(surface.LocalToCanvas(new Vector2(r.x + 4, y)), surface.LocalToCanvas(new Vector2(r.xMax - 4, y)), steps: 6);
                // A frame passes after each row, so the game can take in the drag before the loop
                // looks at the finished flag again.
                Step();
            }
        }

        /// <summary>Waits for the card after <paramref name="id"/> to be laid out, or the stack to run out.</summary>
        public void UntilNextCard(int id)
            => Until("the next card is laid out", () => !Cards.finished && Cards.currentCard?.id != id || Shown("KeepItGoing"));

        public async ValueTask DisposeAsync()
        {
            // The package sits in a static member that outlives this rig, so it is cleared before
            // the host is disposed.
            LocalNotificationSetup.package = null;
            await Game.DisposeAsync();
        }

        /// <summary>An advert unit that is loaded when told and pays out or not.</summary>
        public sealed class Advert : IAdvertUnit
        {
            /// <summary>
            /// False until a test sets it, so no advert is available by default.
            /// </summary>
            public bool loaded;
            public bool pays = true;
            public int shown;
            public bool isLoaded => loaded;
            public string networkName => "stand-in";
            /// <summary>
            /// Answers within the call itself and with exactly one of the two callbacks; the count
            /// rises in both cases.
            /// </summary>
            public void Show(Action onShown, Action onFailed)
            {
                shown++;
                if (pays) onShown(); else onFailed();
            }
        }

        /// <summary>
        /// Records requests instead of scheduling anything. The list keeps repeated ids, which lets
        /// Count tell one scheduling from two, while the delays hold only the latest value, in
        /// seconds, for each id.
        /// </summary>
        public sealed class Notifications : ILocalNotificationPackage
        {
            public readonly List<string> scheduled = new();
            public readonly Dictionary<string, int> delays = new();
            public int Count(string id) => scheduled.Count(s => s == id);
            /// <summary>
            /// Clearing leaves the record untouched, so Count covers everything scheduled since the
            /// rig started, not just what is still waiting.
            /// </summary>
            public void ClearScheduled(string id) { }
            public void TryScheduleNotification(string id) => scheduled.Add(id);
            public void RemoveAllScheduled() { }
            public void ChangeNotifiationTimeDelay(string id, int timeDelay) => delays[id] = timeDelay;
        }
    }
}
