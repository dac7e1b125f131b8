using Glorantis.Backend;
using Glorantis.Backend.Functions;
using Glorantis.Backend.Functions.Prizes;
using Glorantis.Backend.Game;
using Glorantis.Backend.Security;
using Glorantis.Engine;
using Xunit;

namespace Glorantis.Tests.Lotto
{
    /// <summary>The lotto function, refusing the next call of a chosen action once.</summary>
    public sealed class FlakyLotto : IFunctionHandler
    {
        private readonly LottoFunction _real = new();
        public volatile string FailNext;

        public string Name => _real.Name;
        public PlayerScope Scope => _real.Scope;

        public Task<FunctionResult> HandleAsync(FunctionContext ctx)
        {
            var action = ctx.Read<LottoRequest>().action;
            lock (_real)
            {
                if (action != null && action == FailNext)
                {
                    FailNext = null;
                    throw new FunctionError("out of order");
                }
            }
            return _real.HandleAsync(ctx);
        }
    }

    /// <summary>The whole game in its lobby with advert stand-ins, a lotto that can be told to fail, and draws pinned by a seed.</summary>
    public sealed class LottoRig : IAsyncDisposable
    {
        public const string Screen = "Canvas/Screens/Lobby/Lotto";
        public const string Machine = "Canvas/Popups/LottoDraw";
        public const string Results = "Canvas/Popups/LottoResults";

        public GameHost Game { get; private set; }
        public LocalBackend Backend { get; private set; }
        public readonly FlakyLotto Lotto = new();
        public readonly Advert Rewarded = new(), Interstitial = new();
        public readonly List<(string location, string description, float? number)> Events = new();

        public static async Task<LottoRig> StartAsync()
        {
            var rig = new LottoRig();
            rig.Backend = await LocalBackend.StartTemporaryAsync(seed: 7, extraHandlers: [rig.Lotto]);
            // Twenty minutes before a draw of the game's daily lotto, so passing it stays within the session's credentials.
            rig.Backend.Clock.SetUtcNow(LottoLines.NextDraw(rig.Backend.Clock.GetUtcNow(), TimeSpan.FromDays(1)).AddMinutes(-20));
            rig.Game = await GameHost.StartAsync(rig.Backend, beforeBuild: _ => Halvo.PlayerPrefs.SetBool("hasSeenGDPR", true));
            rig.Game.UntilLobbyReady();
            AdController.instance.rewarded = rig.Rewarded;
            AdController.instance.interstitial = rig.Interstitial;
            AWS.OnEventData += e => rig.Events.Add((e.location, e.eventDescription, e.numberInfo));
            return rig;
        }

        public LottoController Controller => LottoController.instance;
        public DrawAnimationController Draw => DrawAnimationController.instance;

        public void Seconds(float s) => Game.Step((int)MathF.Ceiling(s / FrameStepper.FrameSeconds));
        public void Until(string what, Func<bool> condition) => Game.Until(what, condition);
        public bool Click(string path) => Game.Click(path);
        public bool Shown(string path) => Game.IsShown(path);
        public bool Busy => PopupsManager.instance.isLoading;

        public void Open()
        {
            // A slow machine may still be settling the lobby; the entry opens the lotto once it takes the press.
            const string entry = "Canvas/Screens/Lobby/Entries/Lotto";
            try { Until("the lobby's lotto entry takes the press", () => Click(entry)); }
            catch (TimeoutException e) { throw new TimeoutException(e.Message + "; on top: " + OnTop(entry) + "; errors: " + string.Join(" | ", Game.ErrorsShown), e); }
            Until("the lotto is open", () => Controller.isActive() && !Busy);
            Seconds(0.5f);
        }

        /// <summary>What takes a press at the object's centre, with its parents: what a refused click met.</summary>
        public string OnTop(string path)
        {
            var names = new List<string>();
            for (var g = Game.Scene.Input.FindTopmostAt(InputSystem.CenterOf(Game.Find(path))); g != null; g = g.parent) names.Add(g.name);
            return string.Join(" < ", names);
        }

        /// <summary>Picks a line on the grid as a player does.</summary>
        public void Pick(IEnumerable<int> numbers, IEnumerable<string> bonus)
        {
            foreach (var path in numbers.Select(n => Screen + "/Numbers/Number " + n.ToString("00", System.Globalization.CultureInfo.InvariantCulture))
                .Concat(bonus.Select(b => Screen + "/Bonuses/" + b)))
                Assert.True(Click(path), "refused " + path + "; on top: " + OnTop(path) + "; errors: " + string.Join(" | ", Game.ErrorsShown));
        }

        /// <summary>Submits the picked line and lets the line-added animation finish.</summary>
        public void Submit(int expectLines)
        {
            Assert.True(Click(Screen + "/Buttons/Submit"));
            Until("the line is in", () => Controller.lines.Count == expectLines);
            Seconds(2.3f);
        }

        /// <summary>Pins the coming draw and makes it: the next lotto call finds its time has passed.</summary>
        public void PassTheDraw(int seed)
        {
            // A call still on its way was signed for the old time and would be refused as expired once the clock jumps
            // (every lotto "get" asks the hot seat next).
            Until("the calls on their way have landed", () => Transfers.InFlight == 0 && Game.Scene.Dispatcher.Pending == 0);
            var before = Backend.Clock.GetUtcNow();
            Backend.Clock.SetUtcNow(new DateTimeOffset(Controller.nextDraw, TimeSpan.Zero).AddSeconds(1));
            // The client signs with the server's time, so it moves with it.
            Amazon.AWSConfigs.ManualClockCorrection = (Amazon.AWSConfigs.ManualClockCorrection ?? TimeSpan.Zero) + (Backend.Clock.GetUtcNow() - before);
            Backend.Random.Reseed(seed);
            Controller.loadState();
            Until("the outcome arrived", () => Controller.lottoResults != null);
        }

        public static (List<int> Numbers, List<string> Bonus) Drawn(int seed) => LottoDraws.Pick(new RandomSource(seed).Fork());

        public async ValueTask DisposeAsync()
        {
            Halvo.Account.showAds = false;
            await Game.DisposeAsync();
            await Backend.DisposeAsync();
        }

        public sealed class Advert : IAdvertUnit
        {
            public bool loaded = true;
            public int shown;
            public bool isLoaded => loaded;
            public string networkName => "stand-in";
            public void Show(Action onShown, Action onFailed)
            {
                shown++;
                onShown();
            }
        }
    }
}
