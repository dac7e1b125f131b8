/*
 * Runs one local backend with two scripted handlers in place of the doubling and mystery box
 * functions. xUnit starts it before the first test of a class and disposes it after the last, so
 * the handler objects stay the same throughout and a test must call Reset before relying on them.
 * Tests steer the handlers through their fields and read back the calls and the last request.
 */
using Glorantis.Backend;
using Glorantis.Backend.Functions;

namespace Glorantis.Tests.LadderRewards
{
    /// <summary>
    /// The local backend with stand-ins for the doubling and the box: the doubling keeps one finished run's
    /// prizes and doubles each kind once, the box answers with set contents or an error; both count calls.
    /// </summary>
    public sealed class RewardsBackend : IAsyncDisposable, Xunit.IAsyncLifetime
    {
        public readonly DoubleHandler Double = new();
        public readonly BoxHandler Box = new();

        public LocalBackend Backend { get; private set; }

        public async ValueTask InitializeAsync()
            => Backend = await LocalBackend.StartTemporaryAsync(seed: 7, extraHandlers: new IFunctionHandler[] { Double, Box });

        public async ValueTask DisposeAsync()
        {
            // Backend is still null when the start failed, and disposal must not hide that failure
            // behind another.
            if (Backend != null) await Backend.DisposeAsync();
        }

        public void Reset(FinishQuizPrizes run)
        {
            Double.Reset(run);
            Box.Reset();
        }

        public sealed class DoubleHandler : FunctionHandler<DoubleRewardRequest, FinishQuizResponse>
        {
            /// <summary>
            /// Guards the prizes and the set of doubled kinds, which have to change together.
            /// </summary>
            private readonly object _gate = new();
            private FinishQuizPrizes _prizes = new();
            private readonly HashSet<string> _doubled = new();
            public volatile int Calls;
            public volatile string Error;
            public string LastPrize, LastLadder;

            public override string Name => "GlorantisAndroid-doubleMilestoneRewards";

            public void Reset(FinishQuizPrizes prizes)
            {
                lock (_gate)
                {
                    // The run is copied so that doubling never alters the object the test passed
                    // in and may still compare with.
                    _prizes = Copy(prizes);
                    _doubled.Clear();
                }
                Calls = 0;
                Error = null;
                LastPrize = LastLadder = null;
            }

            protected override FinishQuizResponse Handle(DoubleRewardRequest r, FunctionContext ctx)
            {
                // Calls are counted and recorded before any refusal, so failed requests show in
                // Calls, LastPrize and LastLadder too.
                Interlocked.Increment(ref Calls);
                LastPrize = r.prize;
                LastLadder = r.ladder;
                // A scripted error leaves before the state is touched, so the same prize can still
                // be doubled once Error is cleared.
                if (Error != null) throw new FunctionError(Error);
                lock (_gate)
                {
                    // Add returns false for a kind already in the set, which is what limits each
                    // kind to one doubling per reset.
                    if (!_doubled.Add(r.prize)) throw new FunctionError("That prize was already doubled");
                    switch (r.prize)
                    {
                        case "diamonds": _prizes.diamonds *= 2; break;
                        // A box gains one level where the others double: level 2 becomes 3, while
                        // 35 diamonds become 70.
                        case "box": _prizes.boxLevel++; break;
                        case "tickets": foreach (var t in _prizes.tickets) t.amount *= 2; break;
                        default: throw new FunctionError("Unknown prize");
                    }
                    // The reply holds the whole run, not just the doubled kind. It is a copy, so a
                    // later doubling cannot change a reply already handed out.
                    return new FinishQuizResponse { prizes = Copy(_prizes) };
                }
            }

            /// <summary>
            /// The ticket objects are copied as well as the list, because doubling changes their
            /// amounts in place.
            /// </summary>
            private static FinishQuizPrizes Copy(FinishQuizPrizes p) => new()
            {
                diamonds = p.diamonds,
                boxLevel = p.boxLevel,
                tickets = p.tickets.Select(t => new TicketPrize { amount = t.amount, draw = t.draw }).ToList(),
            };
        }

        public sealed class BoxHandler : FunctionHandler<MysteryBoxRequest, MysteryBoxResponse>
        {
            public volatile int Calls;
            public volatile string Error;
            public List<BoxReward> Rewards = new();
            public MysteryBoxRequest Last;

            public override string Name => "GlorantisAndroid-mysteryBox";

            public void Reset()
            {
                Calls = 0;
                Error = null;
                Last = null;
                // A new list is used instead of clearing the old one, which a test or an earlier
                // reply may still hold.
                Rewards = new();
            }

            protected override MysteryBoxResponse Handle(MysteryBoxRequest r, FunctionContext ctx)
            {
                Interlocked.Increment(ref Calls);
                // The request is stored before the error check, so a test can inspect it even when
                // the box refuses.
                Last = r;
                if (Error != null) throw new FunctionError(Error);
                return new MysteryBoxResponse { rewards = Rewards };
            }
        }
    }
}
