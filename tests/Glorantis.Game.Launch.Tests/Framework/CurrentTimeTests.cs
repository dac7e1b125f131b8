/*
 * Checks that CurrentTime gets the server's time over a scripted transport, retries a limited
 * number of times, and then keeps time without the device clock. Start installs the transport,
 * builds the game and subscribes to the events before adding the component, so nothing is missed.
 * The transport is static and is replaced in Dispose.
 */
using System.Net;
using WebRequest = Glorantis.Engine.WebRequest;
using Glorantis.Engine;
using Xunit;

namespace Glorantis.Tests.Framework
{
    public sealed class CurrentTimeTests : IDisposable
    {
        private static readonly DateTime ServerNow = new(2026, 6, 1, 9, 30, 0, DateTimeKind.Utc);
        private readonly List<(string function, string message)> _popups = new();
        private int _raised;

        public void Dispose() => WebRequest.SetTransport(new SocketsHttpHandler());

        private (FrameStepper game, ScriptedHttp http) Start(int failures, bool garbage = false)
        {
            // The request number n starts at 1, so failures = 3 spoils requests 1 to 3 and answers
            // the fourth. Bad replies are either a 502 or JSON cut off before its closing brace;
            // both must lead to a retry.
            var http = new ScriptedHttp((req, n) =>
            {
                Assert.Equal("/live/time", req.RequestUri!.AbsolutePath);
                if (n <= failures)
                    return garbage ? ScriptedHttp.Json("{\"time\": \"soon\"") : ScriptedHttp.Json("{}", HttpStatusCode.BadGateway);
                return ScriptedHttp.Json("{\"time\": " + new DateTimeOffset(ServerNow).ToUnixTimeMilliseconds() + "}");
            });
            WebRequest.SetTransport(http);
            var game = new FrameStepper(deviceUtc: ServerNow.AddDays(1)); // the device clock is a day ahead
            PopupsManager.ErrorShown += (f, m) => _popups.Add((f, m));
            CurrentTime.OnGetTimeComplete += () => _raised++;
            new GameObject("Time").AddComponent<CurrentTime>();
            return (game, http);
        }

        [Theory]
        [InlineData(0, false)]
        [InlineData(3, false)]
        [InlineData(3, true)]
        public void SucceedsWithinThreeRetries(int failures, bool garbage)
        {
            var (game, http) = Start(failures, garbage);
            using (game)
            {
                game.Until("time received", () => CurrentTime.IsDone);
                Assert.Equal(failures + 1, http.Requests);
                // Success sets the retry count back to zero, even after three failures.
                Assert.Equal(0, CurrentTime.Instance.tries);
                Assert.Equal(1, _raised);
                Assert.Empty(_popups);
                Assert.Equal(ServerNow, CurrentTime.GetCurrentTime(), TimeSpan.FromSeconds(1));

                // Ten minutes of real time later, whatever the device clock says.
                game.Clock.Advance(600);
                game.DeviceClock.Advance(TimeSpan.FromDays(-3));
                Assert.Equal(ServerNow.AddMinutes(10), CurrentTime.GetCurrentTime(), TimeSpan.FromSeconds(1));
            }
        }

        [Fact]
        public void FourFailuresShowOneErrorPopupAndStop()
        {
            var (game, http) = Start(failures: int.MaxValue);
            using (game)
            {
                game.Until("error popup", () => _popups.Count > 0);
                // Leaves 120 frames in which a fifth request or a second popup would show up.
                game.Step(120);
                // The first attempt plus three retries.
                Assert.Equal(4, http.Requests);
                var popup = Assert.Single(_popups);
                Assert.Equal("getTimeFromServer", popup.function);
                Assert.False(CurrentTime.IsDone);
            }
        }
    }
}
