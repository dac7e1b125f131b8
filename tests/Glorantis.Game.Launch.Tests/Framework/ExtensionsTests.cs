/*
 * Covers small Halvo helpers: comparison by operator text, colour parsing, typed one-shot events
 * and the analytics bus. The first two are pure functions tested from tables. Events and bus keep
 * their listeners in static state, so those tests must unregister or reset when they finish.
 */
using Halvo;
using Xunit;

namespace Glorantis.Tests.Framework
{
    public sealed class ExtensionsTests
    {
        /// <summary>
        /// "!-" is accepted as another spelling of "!=". An unknown or null operator gives false,
        /// even for equal numbers.
        /// </summary>
        [Theory]
        [InlineData(3f, ">", 2f, true)]
        [InlineData(2f, ">=", 2f, true)]
        [InlineData(1f, "<", 2f, true)]
        [InlineData(3f, "<=", 2f, false)]
        [InlineData(3f, "=", 3f, true)]
        [InlineData(3f, "!-", 4f, true)]
        [InlineData(3f, "!=", 4f, true)]
        [InlineData(3f, "!=", 3f, false)]
        [InlineData(3f, "~", 3f, false)]
        [InlineData(3f, null, 3f, false)]
        public void CheckOperand(float a, string op, float b, bool expected) => Assert.Equal(expected, a.CheckOperand(op, b));

        /// <summary>
        /// Six digits mean full opacity, and a fourth pair sets alpha: 80 in hex is 128, so
        /// 128/255. The prefixes "#" and "0x" may be combined. Text that can't be read, or null,
        /// gives opaque white.
        /// </summary>
        [Theory]
        [InlineData("FF000080", 1f, 0f, 0f, 128f / 255f)]
        [InlineData("#00FF00", 0f, 1f, 0f, 1f)]
        [InlineData("0x0000FF", 0f, 0f, 1f, 1f)]
        [InlineData("#0x0000FF", 0f, 0f, 1f, 1f)]
        [InlineData("nonsense", 1f, 1f, 1f, 1f)]
        [InlineData("#12", 1f, 1f, 1f, 1f)]
        [InlineData(null, 1f, 1f, 1f, 1f)]
        public void HexToColor(string hex, float r, float g, float b, float a)
        {
            var c = hex.HexToColor();
            Assert.Equal((r, g, b, a), (c.r, c.g, c.b, c.a), new ApproxTuple());
        }

        private sealed class ApproxTuple : IEqualityComparer<(float, float, float, float)>
        {
            public bool Equals((float, float, float, float) x, (float, float, float, float) y)
                => MathF.Abs(x.Item1 - y.Item1) < 1e-4 && MathF.Abs(x.Item2 - y.Item2) < 1e-4 && MathF.Abs(x.Item3 - y.Item3) < 1e-4 && MathF.Abs(x.Item4 - y.Item4) < 1e-4;
            /// <summary>
            /// Values within the tolerance count as equal and so must share a hash code; a constant
            /// guarantees that.
            /// </summary>
            public int GetHashCode((float, float, float, float) obj) => 0;
        }

        [Fact]
        public void OneShotEventsFireOnceAndInOrder()
        {
            var seen = new List<string>();
            Action<UserFrameEvent> first = e => seen.Add("1:" + e.id);
            Action<UserFrameEvent> second = e => seen.Add("2:" + e.id);
            UserFrameEvent.RegisterListener(first);
            UserFrameEvent.RegisterListener(second);
            try
            {
                new UserFrameEvent { id = "gold" }.FireEvent();
                var again = new UserFrameEvent { id = "ruby" };
                again.FireEvent();
                // The refused second firing must not reach the listeners, so the list below holds
                // four entries, not six.
                var e = Assert.Throws<InvalidOperationException>(again.FireEvent);
                Assert.Equal("This event has already fired, to prevent infinite loops you can't refire an event", e.Message);
                Assert.Equal(new[] { "1:gold", "2:gold", "1:ruby", "2:ruby" }, seen);
            }
            finally
            {
                // Unregisters even when an assertion fails, or these listeners would go on
                // receiving events from other tests.
                UserFrameEvent.UnregisterListener(first);
                UserFrameEvent.UnregisterListener(second);
            }
        }

        [Fact]
        public void BusListenersAreGuarded()
        {
            GameStatics.ResetAll();
            var got = new List<Halvo.EventData>();
            // Subscribed first on purpose: its exception must not keep the next subscriber from
            // getting both events.
            HalvoEvents.Subscribe(_ => throw new InvalidOperationException("boom"));
            HalvoEvents.Subscribe(got.Add);
            HalvoEvents.RecordEvent("Lobby", "Opened", 3);
            HalvoEvents.RecordTransition("Quiz");
            Assert.Equal(2, got.Count);
            // A transition also carries the location being left, here the "Lobby" of the event
            // before it.
            Assert.Equal(("Quiz", "Transition", "Lobby"), (got[1].location, got[1].eventDescription, got[1].eventDescription2));
            Assert.Equal(new[] { "Lobby", "Quiz" }, HalvoCommon.SessionLocations());
            Assert.Equal("", got[0].UID);
            GameStatics.ResetAll();
        }
    }
}
