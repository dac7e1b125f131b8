/*
 * Tests the client that fetches, withdraws and claims sats against a scripted service. Start
 * builds a LobbyRig with a recording withdraw screen and jackpot wheel, then waits for the first
 * balance of 1000. The service can hold a kind of request, fail it or leave it unanswered, which
 * lets a test choose the order in which replies arrive. The client's flags (withdrawing,
 * claimingJackpotWheel, gettingWallet) tell when a request has ended, and the recorded calls tell
 * which listener heard of it.
 */
using System.Net;
using System.Text.Json;
using Glorantis.Engine;
using Xunit;

namespace Glorantis.Tests.Lobby
{
    /// <summary>The sats wallet client: each reply ends only its own kind of request.</summary>
    public sealed class SatsWalletTests
    {
        /// <summary>
        /// Records each call as a short text, so a test can compare both the calls and their order
        /// in one assertion.
        /// </summary>
        private sealed class WithdrawScreen : Behaviour, ICashoutWallet
        {
            public readonly List<string> Calls = new();
            public void showError(string error) => Calls.Add("error:" + error);
            public void animateAndHide(int newAmount) => Calls.Add("hide:" + newAmount);
            public void refreshAmount() => Calls.Add("refresh");
        }

        /// <summary>
        /// Stands in for the wheel so that a claim's outcome can be counted without building the
        /// real one.
        /// </summary>
        private sealed class Wheel : IJackpotWheel
        {
            public readonly List<string> Calls = new();
            public void setInfo(int nextWin, long nextWinTime, List<NotificationData> jackpotNotifications) => Calls.Add("info:" + nextWin);
            public void jackpotWasClaimed() => Calls.Add("claimed");
        }

        /// <summary>
        /// The caller owns the returned rig and has to dispose it; the screen and the wheel live
        /// only as long as the test reads them.
        /// </summary>
        private static (LobbyRig rig, WithdrawScreen screen, Wheel wheel) Start()
        {
            // Assigned inside the wire callback, which has run by the time the LobbyRig
            // constructor returns, so it is set when the tuple is built.
            WithdrawScreen screen = null;
            var wheel = new Wheel();
            var rig = new LobbyRig(wire: r =>
            {
                var go = new GameObject("Withdraw", r.Systems);
                screen = go.AddComponent<WithdrawScreen>();
                // The screen starts closed. Its methods are plain calls on the component, so they
                // record even while the object is inactive.
                go.SetActive(false);
                r.Sats.walletWithdrawScreen = go;
                r.Sats.glorJackpotWheelController = wheel;
                r.Systems.AddComponent<NativeReviewController>();
            });
            // The launch's first reply only arms the collection event and the toast.
            rig.Sats.getWallet();
            // Later tests count on this: the balance is 1000 and the service has seen exactly one
            // "get".
            rig.Until("first balance", () => rig.Sats.amount == 1000);
            return (rig, screen, wheel);
        }

        /// <summary>After the first fetch, <paramref name="kind"/> and a second fetch were sent side by side (either may arrive first); returns where the former is.</summary>
        private static int SentBesideAFetch(LobbyRig rig, string kind)
        {
            var kinds = rig.Service.Kinds;
            Assert.Equal("get", kinds[0]);
            // Both sides are sorted before comparing, because the two requests may arrive in
            // either order. The first "get" is skipped as it belongs to Start.
            Assert.Equal(new[] { kind, "get" }.Order(), kinds.Skip(1).Order());
            return kinds.IndexOf(kind);
        }

        [Fact]
        public void AFetchThatAnswersDuringAWithdrawalLeavesTheWithdrawalPending()
        {
            var (rig, screen, _) = Start();
            int reviews = 0;
            // Counts the request and calls done at once, since no player is there to close the
            // sheet.
            StandIns.StoreReview.ShowSheet += done => { reviews++; done(); };
            using (rig)
            {
                // Held back so that the fetch sent later is answered first, which is the order
                // under test.
                rig.Service.Hold("withdraw");
                rig.Sats.withdrawWallet("satoshi_fan");
                rig.Sats.withdrawWallet("satoshi_fan"); // refused while the first is pending
                // A balance other than 1000 makes the fetch's reply visible: amount can only
                // become 1200 through it.
                rig.Service.balance = 1200;
                rig.Sats.getWallet();
                rig.Until("fetch answered", () => rig.Sats.amount == 1200);
                Assert.True(rig.Sats.withdrawing);
                // Only "hide:" is ruled out, because the fetch may properly call refreshAmount on
                // the screen.
                Assert.DoesNotContain(screen.Calls, c => c.StartsWith("hide:", StringComparison.Ordinal));

                // The balance the service holds once the withdrawal is paid; it comes back to the
                // screen as "hide:0" and to the client as amount 0.
                rig.Service.balance = 0;
                rig.Service.Release("withdraw");
                rig.Until("withdrawal answered", () => !rig.Sats.withdrawing);
                int sent = SentBesideAFetch(rig, "withdraw");
                // The whole balance known when it was sent.
                Assert.Equal(1000, rig.Service.Requests[sent].GetProperty("amount").GetInt32());
                Assert.Equal("satoshi_fan", rig.Service.Requests[sent].GetProperty("gamertag").GetString());
                Assert.Contains("hide:0", screen.Calls);
                Assert.Equal(0, rig.Sats.amount);
                // A paid-out withdrawal asks for a store review a little later.
                Assert.Equal(0, reviews);
                // Checked as 0 just before, so this wait shows that the request comes after the
                // payout and not together with it.
                rig.Until("the review asked for", () => reviews == 1);
            }
        }

        [Fact]
        public void AFetchThatAnswersDuringAClaimLeavesTheClaimPending()
        {
            var (rig, _, wheel) = Start();
            using (rig)
            {
                rig.Service.Hold("claimJackpot");
                rig.Sats.claimJackpot(25, "jackpotWheel");
                // The second claim is dropped while the first is pending. SentBesideAFetch would
                // otherwise find two claims among the requests.
                rig.Sats.claimJackpot(25, "jackpotWheel");
                rig.Sats.getWallet();
                rig.Until("fetch answered", () => !rig.Sats.gettingWallet);
                Assert.True(rig.Sats.claimingJackpotWheel);
                Assert.DoesNotContain("claimed", wheel.Calls);

                rig.Service.Release("claimJackpot");
                rig.Until("claim answered", () => !rig.Sats.claimingJackpotWheel);
                // Exactly one, so neither the fetch's reply nor the repeated call told the wheel
                // of a claim.
                Assert.Equal(1, wheel.Calls.Count(c => c == "claimed"));
                int claim = SentBesideAFetch(rig, "claimJackpot");
                Assert.Equal("jackpotWheel", rig.Service.Requests[claim].GetProperty("jackpotKey").GetString());
            }
        }

        /// <summary>
        /// Three ways to fail: a refusal with a readable message, which is shown as it is; a
        /// refusal whose body is not JSON, which gives a text with the status code; and a success
        /// status with an unreadable body.
        /// </summary>
        [Theory]
        // status, body, error the withdraw screen is shown
        [InlineData(HttpStatusCode.BadRequest, "{\"message\":\"Gamertag not found\"}", "Gamertag not found")]
        [InlineData(HttpStatusCode.InternalServerError, "<html>oops</html>", "The sats wallet refused the request (500).")]
        [InlineData(HttpStatusCode.OK, "not json", "The sats wallet's reply could not be read.")]
        public void AFailedWithdrawalShowsTheErrorAndFetchesAgain(HttpStatusCode status, string body, string error)
        {
            var (rig, screen, _) = Start();
            using (rig)
            {
                rig.Service.failure = ("withdraw", status, body);
                rig.Sats.withdrawWallet("satoshi_fan");
                rig.Until("withdrawal ended", () => !rig.Sats.withdrawing);
                // Both conditions are needed: gettingWallet is also false before the second fetch
                // is sent, and the count alone does not say that it was answered.
                rig.Until("balance fetched again", () => rig.Service.Kinds.Count == 3 && !rig.Sats.gettingWallet);
                // The list has to match in full, so the fetch that follows the failure must leave
                // the error as the screen's only call.
                Assert.Equal(new[] { "error:" + error }, screen.Calls);
                Assert.Equal(new[] { "get", "withdraw", "get" }, rig.Service.Kinds);
            }
        }

        [Fact]
        public void ARequestWithNoReplyEndsAsATransportFailure()
        {
            var (rig, screen, _) = Start();
            using (rig)
            {
                // Shortened so that the test does not sit through the normal timeout; the wait
                // below allows 5 real seconds for a 0.3 s limit.
                rig.Sats.requestTimeoutSeconds = 0.3f;
                rig.Service.silentKind = "claimJackpot";
                rig.Sats.claimJackpot(25, "jackpotWheel");
                rig.Until("claim ended", () => !rig.Sats.claimingJackpotWheel, realSeconds: 5);
                // A failed claim is no business of the withdraw screen, so no error may reach it.
                Assert.Empty(screen.Calls);
            }
        }

        [Fact]
        public void EveryRequestCarriesThePerInstallDeviceId()
        {
            var (rig, _, _) = Start();
            using (rig)
            {
                var request = rig.Service.Requests[0];
                Assert.Equal("glorantisandroid", request.GetProperty("gameName").GetString());
                // deviceInfo is a string that itself holds JSON, so it is parsed a second time.
                using var device = JsonDocument.Parse(request.GetProperty("deviceInfo").GetString());
                var keys = device.RootElement.EnumerateObject().Select(p => p.Name).ToArray();
                // The comparison covers the order of the keys as well as their names, so moving a
                // field in the client breaks it.
                Assert.Equal(new[]
                {
                    "batteryStatus", "batteryLevel", "deviceModel", "deviceName", "deviceType", "deviceUniqueIdentifier",
                    "graphicsDeviceName", "graphicsMemorySize", "systemMemorySize", "operatingSystem", "processorCount", "processorType",
                }, keys);
                Assert.Equal(StandIns.InstallIdentity.DeviceUniqueIdentifier, device.RootElement.GetProperty("deviceUniqueIdentifier").GetString());
                Assert.Equal(Platform.Device.Model, device.RootElement.GetProperty("deviceModel").GetString());
            }
        }

        [Fact]
        public void TheHeaderLeavesAStagedDrawWinOutButTheBalanceKeepsIt()
        {
            var (rig, _, _) = Start();
            using (rig)
            {
                rig.Sats.wonJackpot = true;
                rig.Sats.jackpotAmount = 500;
                rig.Service.balance = 1200;
                rig.Sats.getWallet();
                rig.Until("answered", () => rig.Sats.amount == 1200);
                rig.SettleCounts();
                // 1200 from the service less the 500 of the staged win gives 700, while
                // Sats.amount stays at 1200. The counts are settled first so that the final text
                // is read.
                Assert.Equal("700", rig.Wallet.satsHeaderText.text);
                Assert.Equal(700, rig.Wallet.sats);
            }
        }
    }
}
