/*
 * Starts the whole game on a given backend, waits for the lobby, then hooks up a scripted advert
 * and lists that record boxes, errors and events. Tests drive it through Step, Seconds, Until and
 * Click, and either open the rewards with made-up prizes or show the box directly. The backend
 * stays the caller's to dispose; the rig disposes the game alone.
 */
using Glorantis.Engine;

namespace Glorantis.Tests.LadderRewards
{
    /// <summary>The whole game in its lobby with the rewards screen and the mystery box added, and a rewarded advert stand-in.</summary>
    public sealed class RewardsRig : IAsyncDisposable
    {
        public GameHost Game { get; private set; }
        public LadderRewardsController Rewards { get; private set; }
        public MysteryBoxController Box { get; private set; }
        public QuizParts Quiz { get; private set; }
        public readonly Advert Ad = new();
        public readonly List<int> BoxesCollected = new();
        public readonly List<string> Errors = new();
        public readonly List<(string location, string description)> Events = new();
        public int AllCollected;

        /// <summary>
        /// The delegates are kept in fields so that DisposeAsync can remove the very ones that
        /// Build added.
        /// </summary>
        private Action<int> _onBox;
        private Action _onAll;

        public static Task<RewardsRig> StartAsync(RewardsBackend backend) => StartAsync(backend.Backend);

        public static async Task<RewardsRig> StartAsync(Glorantis.Backend.LocalBackend backend)
        {
            // Consent already given, so no consent popup covers the lobby.
            var rig = new RewardsRig { Game = await GameHost.StartAsync(backend, beforeBuild: _ => Halvo.PlayerPrefs.SetBool("hasSeenGDPR", true)) };
            // Build reads the controllers' static instances, so it may run only when the lobby is
            // up.
            rig.Game.UntilLobbyReady();
            rig.Build();
            return rig;
        }

        private void Build()
        {
            // The scene builder made the quiz, rewards and box screens.
            Quiz = Game.Game.Quiz;
            Rewards = LadderRewardsController.instance;
            Box = MysteryBoxController.instance;

            AdController.instance.rewarded = Ad;
            _onBox = BoxesCollected.Add;
            _onAll = () => AllCollected++;
            LadderRewardsController.OnBoxCollected += _onBox;
            LadderRewardsController.OnAllRewardsCollected += _onAll;
            // Errors keeps the first argument alone, such as "OnMysteryBoxReturned", so tests
            // match on that and not on the message text.
            PopupsManager.ErrorShown += (f, m) => Errors.Add(f);
            AWS.OnEventData += e => Events.Add((e.location, e.eventDescription));
            // The box request sends this as its ladder.
            GameController.instance.currentLadder = "gold";
        }

        public GameController Hub => GameController.instance;
        public WalletController Wallet => WalletController.instance;
        public bool Loading => PopupsManager.instance.isLoading;

        public void Step(int frames = 1) => Game.Step(frames);
        /// <summary>
        /// Rounds up to whole frames, so the game runs for at least the time asked: a wait shorter
        /// than a frame still steps one.
        /// </summary>
        public void Seconds(float s) => Game.Step((int)MathF.Ceiling(s / FrameStepper.FrameSeconds));
        public void Until(string what, Func<bool> condition) => Game.Until(what, condition);
        public bool Click(string path) => Game.Click(path);
        public string Text(string path) => Game.Find(path).GetComponent<Text>().text;

        public const string Rows = "Canvas/Screens/LadderRewards/Rows/";

        /// <summary>
        /// Anything other than "diamonds" or "box" maps to the tickets row, a mistyped name
        /// included.
        /// </summary>
        public static string RowOf(string prize) => prize switch { "diamonds" => "Diamonds", "box" => "Box", _ => "Tickets" };

        /// <summary>
        /// Hands the controller a finished quiz directly, so no ladder has to be played to reach
        /// the screen.
        /// </summary>
        public void Open(int diamonds, int boxLevel, params (int amount, string draw)[] tickets)
        {
            var prizes = Prizes(diamonds, boxLevel, tickets);
            Rewards.QuizFinished(new FinishQuizResponse { prizes = prizes });
            Seconds(1f); // the rows slide in
        }

        /// <summary>
        /// Without tickets the list is empty, not null.
        /// </summary>
        public static FinishQuizPrizes Prizes(int diamonds, int boxLevel, params (int amount, string draw)[] tickets) => new()
        {
            diamonds = diamonds,
            boxLevel = boxLevel,
            tickets = tickets.Select(t => new TicketPrize { amount = t.amount, draw = t.draw }).ToList(),
        };

        public async ValueTask DisposeAsync()
        {
            // These events are static and outlive the game, so a handler left on would keep this
            // rig alive and recording during later tests.
            LadderRewardsController.OnBoxCollected -= _onBox;
            LadderRewardsController.OnAllRewardsCollected -= _onAll;
            await Game.DisposeAsync();
        }

        /// <summary>A rewarded advert that is loaded when told and pays out or not.</summary>
        public sealed class Advert : IAdvertUnit
        {
            public bool loaded = true;
            public bool pays = true;
            public int shown;
            public bool isLoaded => loaded;
            public string networkName => "stand-in";
            public void Show(Action onShown, Action onFailed)
            {
                // Counts each showing, paid or not. The callback runs inside Show, so the outcome
                // is known by the time Show returns.
                shown++;
                if (pays) onShown(); else onFailed();
            }
        }
    }
}
