/*
 * Checks the toast that tells the player about sats, first alone on a bare canvas and then in the
 * whole game. The nested Rig builds the toast and owns the frame clock; Show puts a notice up and
 * Run moves time on, so each expected moment is a sum of the Run calls since the last Show. The
 * last test raises the wallet's sats in a running lobby and looks at the real object under the
 * canvas.
 */
using Glorantis.Engine;
using Xunit;

namespace Glorantis.Tests.Lobby
{
    /// <summary>The sats toast: shown on the wallet's word, fully visible from 0.3 s to 2 s and gone at 2.3 s.</summary>
    public sealed class SatsToastTests
    {
        private sealed class Rig : IDisposable
        {
            public readonly FrameStepper Game = new();
            public readonly ToastNotification Toast;

            public Rig()
            {
                var canvas = new GameObject("Canvas");
                canvas.transform.Stretch();
                Toast = NoticesBuilder.BuildSatsToast(canvas);
                // One frame runs first, so the toast has been through a step before a test shows
                // anything.
                Game.Step();
            }

            public bool shown => Toast.gameObject.activeSelf;
            public float alpha => Toast._canvasGroup.alpha;

            public void Show(string name)
            {
                // As the wallet does: the object first, then the notice.
                Toast.gameObject.SetActive(true);
                Toast.ShowNotification(name);
            }

            /// <summary>
            /// Rounded rather than cut, since a float product that lands just under a whole number
            /// would lose a frame: 1.9 s has to be 114 frames.
            /// </summary>
            public void Run(float seconds) => Game.Step((int)MathF.Round(seconds * 60));

            public void Dispose() => Game.Dispose();
        }

        /// <summary>
        /// The times sit inside each phase and not on its edges: 0.1 s is a third of the way into
        /// the fade-in, 2.15 s is halfway through the fade-out, and 2.4 s is just past the end.
        /// </summary>
        [Theory]
        // seconds after the show, shown, alpha at least, alpha at most
        [InlineData(0.1f, true, 0.2f, 0.8f)]
        [InlineData(0.5f, true, 1f, 1f)]
        [InlineData(1.9f, true, 1f, 1f)]
        [InlineData(2.15f, true, 0.1f, 0.8f)]
        [InlineData(2.4f, false, 0f, 0f)]
        public void AToastFadesInHoldsAndIsGoneOnTime(float seconds, bool shown, float least, float most)
        {
            using var rig = new Rig();
            rig.Show(WalletController.WonBitcoinToast);
            Assert.Equal(NoticesBuilder.WonBitcoinTitle, rig.Toast._title.text);
            Assert.Equal(NoticesBuilder.WonBitcoinBody, rig.Toast._body.text);
            rig.Run(seconds);
            Assert.Equal(shown, rig.shown);
            // A hidden toast's alpha is not checked, so the bounds in the 2.4 s row play no part.
            if (!shown) return;
            Assert.InRange(rig.alpha, least, most);
        }

        [Fact]
        public void ASecondToastGetsItsFullTime()
        {
            using var rig = new Rig();
            rig.Show(WalletController.WonBitcoinToast);
            rig.Run(1.5f);
            rig.Show(WalletController.HaveBitcoinToast);
            Assert.Equal(NoticesBuilder.HaveBitcoinTitle, rig.Toast._title.text);
            // The first toast's hide would have come at 2 s; the second holds until 1.5 + 2 s.
            rig.Run(1.9f);
            Assert.True(rig.shown);
            Assert.Equal(1f, rig.alpha);
            Assert.Equal(WalletController.HaveBitcoinToast, rig.Toast.showing);
            // Now 2.4 s after the second show, past its own end at 2.3 s.
            rig.Run(0.5f);
            Assert.False(rig.shown);
            Assert.Equal("", rig.Toast.showing);
        }

        [Fact]
        public void AnUnknownNameShowsNothingAndLeavesARunningToastAlone()
        {
            using var rig = new Rig();
            // Show has already switched the object on, so the toast has to switch it off again
            // when it does not know the name.
            rig.Show("NoSuchToast");
            Assert.False(rig.shown);

            rig.Show(WalletController.WonBitcoinToast);
            rig.Run(1f);
            rig.Show("NoSuchToast");
            Assert.True(rig.shown);
            Assert.Equal(NoticesBuilder.WonBitcoinTitle, rig.Toast._title.text);
            // 1 + 1.4 = 2.4 s after the only valid show: the unknown name neither cut the toast
            // short nor gave it more time.
            rig.Run(1.4f);
            Assert.False(rig.shown);
        }

        [Fact]
        public async Task ASatsRiseInTheLobbyShowsTheWonToastUnderTheHeader()
        {
            await using var game = await GameHost.StartAsync(beforeBuild: _ => Halvo.PlayerPrefs.SetBool("hasSeenGDPR", true));
            game.UntilLobbyReady();
            var wallet = WalletController.instance;
            // The first wallet update after launch shows no toast, so the rise has to come after
            // it; the 120 frames that follow prove that nothing appears late.
            game.Until("the launch's wallet update", () => !wallet.firstWalletLoad, 30);
            game.Step(120);
            Assert.False(game.IsShown("Canvas/FlyingRewards/SatsToast"));

            wallet.setSats(wallet.GetSats() + 50);
            Assert.True(game.IsShown("Canvas/FlyingRewards/SatsToast"));
            Assert.Equal(NoticesBuilder.WonBitcoinTitle, game.Find("Canvas/FlyingRewards/SatsToast/Title").GetComponent<Text>().text);
            // It takes no press meant for the lobby beneath.
            var middle = InputSystem.CenterOf(game.Find("Canvas/FlyingRewards/SatsToast"));
            Assert.NotSame(game.Find("Canvas/FlyingRewards/SatsToast"), game.Scene.Input.FindTopmostAt(middle));
            // 150 frames are 2.5 s, just over the toast's 2.3 s.
            game.Step(150);
            Assert.False(game.IsShown("Canvas/FlyingRewards/SatsToast"));
        }
    }
}
