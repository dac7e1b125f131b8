/*
 * Runs a temporary local backend whose hub functions give fixed answers, for tests that share it
 * as a class fixture. InitializeAsync starts the backend and registers the handlers, and Endpoints
 * then gives clients the address and settings to reach it. Tests steer the replies through
 * StartLadderError and FailingLoader and read the call counts back. Reset has to run between
 * tests, because the handlers and the static FailingLoader outlive a single test.
 */
using Glorantis.Backend;
using Glorantis.Backend.Functions;

namespace Glorantis.Tests.Lobby
{
    /// <summary>The local backend with stand-ins for the hub's two functions that count their calls.</summary>
    public sealed class HubBackend : IAsyncDisposable, Xunit.IAsyncLifetime
    {
        private readonly GetStateHandler _getState = new();
        private readonly StartLadderHandler _startLadder = new();

        /// <summary>
        /// Null until InitializeAsync has completed, so Endpoints can't be called earlier.
        /// </summary>
        public LocalBackend Backend { get; private set; }
        public int GetStateCalls => _getState.Calls;
        public int StartLadderCalls => _startLadder.Calls;
        /// <summary>An error the start-ladder call answers with; null to succeed.</summary>
        public string StartLadderError { get => _startLadder.Error; set => _startLadder.Error = value; }

        /// <summary>The one loader function that answers with an error; null for none.</summary>
        public static volatile string FailingLoader;

        /// <summary>
        /// The reply lambdas run once per call, so nextDraw lies 30 hours after the request rather
        /// than after the start of the fixture. LoaderChainTests asserts on these numbers, such as
        /// 2 cards plus 3 to generate shown as 5, so change both together.
        /// </summary>
        public async ValueTask InitializeAsync()
            => Backend = await LocalBackend.StartTemporaryAsync(seed: 7, extraHandlers: new IFunctionHandler[]
            {
                _getState, _startLadder, new Loader<GetScratchCardsRequest, GetScratchCardsResponse>("GlorantisAndroid-ScratchCards", () => new()
                {
                    cards = new() { new ScratchCardInfo { id = 1 }, new ScratchCardInfo { id = 2 } },
                    cardsToGenerate = 3,
                }),
                new Loader<LottoRequest, LottoResponse>("GlorantisAndroid-Lotto", () => new()
                {
                    lines = new() { new LineResponse { numbers = new() { 1, 2, 3, 4, 5 }, bonus = new() { "Star", "Moon" } } },
                    maxLines = 2,
                    nextDraw = DateTimeOffset.UtcNow.AddHours(30).ToUnixTimeMilliseconds(),
                }),
                new Loader<HotSeatRequest, HotSeatResponse>("GlorantisAndroid-hotSeat", () => new() { canPlay = false, highestPrize = 5000 }),
                new Loader<RewardsRequest, RewardsResponse>("GlorantisAndroid-rewards", () => new()
                {
                    rewards = new Rewards { totalAdsSeen = 2 },
                    bigReward = new GemReward { amount = 10, RVAmount = 5 },
                }),
            });

        public async ValueTask DisposeAsync()
        {
            // Backend is still null if starting it failed.
            if (Backend != null) await Backend.DisposeAsync();
        }

        public void Reset()
        {
            _getState.Calls = 0;
            _startLadder.Calls = 0;
            StartLadderError = null;
            FailingLoader = null;
        }

        public BackendEndpoints Endpoints() => BackendEndpoints.ForLocal(Backend.BaseUrl, Backend.Settings.IdentityPoolId, Backend.Settings.Region,
                Backend.Settings.ProviderTestSecret);

        /// <summary>
        /// Answers one named function with a canned reply. FailingLoader is read on each call, so a
        /// test can choose the failing function after the backend has started. The field is static
        /// because this nested class holds no reference to the fixture.
        /// </summary>
        private sealed class Loader<TRequest, TResponse> : FunctionHandler<TRequest, TResponse> where TRequest : class
        {
            private readonly string _name;
            private readonly Func<TResponse> _reply;
            public Loader(string name, Func<TResponse> reply) { _name = name; _reply = reply; }
            public override string Name => _name;
            protected override TResponse Handle(TRequest r, FunctionContext ctx)
                => FailingLoader == _name ? throw new FunctionError("out of order") : _reply();
        }

        private sealed class GetStateHandler : FunctionHandler<GetStateRequest, GetStateResponse>
        {
            public volatile int Calls;
            public override string Name => "GlorantisAndroid-getState";
            protected override GetStateResponse Handle(GetStateRequest r, FunctionContext ctx)
            {
                // An increment of a volatile field isn't atomic, so Interlocked is needed to count
                // overlapping calls correctly.
                Interlocked.Increment(ref Calls);
                return new GetStateResponse { diamonds = 250, levelInfo = new levelInfo { level = 1, xpToLevelUp = 100 } };
            }
        }

        private sealed class StartLadderHandler : FunctionHandler<StartLadderRequest, StartLadderResponse>
        {
            public volatile int Calls;
            public volatile string Error;
            public override string Name => "GlorantisAndroid-startLadder";
            protected override StartLadderResponse Handle(StartLadderRequest r, FunctionContext ctx)
            {
                // Counted before the error is thrown, so StartLadderCalls includes the failed
                // calls.
                Interlocked.Increment(ref Calls);
                if (Error != null) throw new FunctionError(Error);
                return new StartLadderResponse();
            }
        }
    }
}
