/*
 * Builds the draws page for its winners strip and steps it without a backend. The winners go in
 * through the static DrawsRecentWinners._profiles; the strip makes its icons at once, then fills
 * them one at a time, and each icon gets its own picture or the guest's. The last two tests call
 * the text and sizing helpers directly and need no rig.
 */
using System.Globalization;
using System.Numerics;
using Glorantis.Engine;
using Xunit;

namespace Glorantis.Tests.Draws
{
    /// <summary>The winners strip headless: how many icons, when each is filled, and the guest picture for a picture that cannot be had.</summary>
    public sealed class WinnersStripTests
    {
        private sealed class Rig : IDisposable
        {
            public readonly FrameStepper Game = new();
            public readonly DrawsRecentWinners Strip;

            public Rig(params WinProfile[] profiles)
            {
                // Set before anything is switched on, because the strip takes its winners from
                // this static field when it wakes.
                DrawsRecentWinners._profiles = profiles;
                var canvas = new GameObject("Canvas");
                canvas.transform.Stretch();
                canvas.SetActive(false);
                Strip = DrawsPageBuilder.Build(canvas).gameObject.Find("Body/Winners/Strip").GetComponent<DrawsRecentWinners>();
                canvas.SetActive(true);
                // Three parents up from the strip, past Winners and Body, is the page itself. It
                // has to be switched on as well before the strip can run.
                Strip.gameObject.parent.parent.parent.SetActive(true);
            }

            /// <summary>
            /// Counts icons that have been given a winner, whether or not the picture has arrived
            /// yet.
            /// </summary>
            public int Filled => Strip._playerIcons.Count(i => i._currentProfile != null);

            public void Dispose() => Game.Dispose();
        }

        private static WinProfile Winner(int i, string url = "") => new() { UID = "bot-" + i, PlayerName = "P" + i, ProfileUrl = url, Win = 100 * i };

        [Fact]
        public void OfTwelveWinnersFiveIconsAreFilledATenthOfASecondApart()
        {
            using var rig = new Rig(Enumerable.Range(1, 12).Select(i => Winner(i)).ToArray());
            Assert.Equal(5, rig.Strip._playerIcons.Count);
            var filled = new List<int>();
            for (int step = 0; step < 6; step++)
            {
                rig.Game.Step(6); // 0.1 s
                filled.Add(rig.Filled);
            }
            // The icons exist from the start, but one is filled in each tenth of a second. The
            // sixth reading stays at 5, which shows that filling stops although seven winners are
            // left.
            Assert.Equal(new[] { 1, 2, 3, 4, 5, 5 }, filled);
            Assert.Equal(Enumerable.Range(1, 5).Select(i => "bot-" + i), rig.Strip._playerIcons.Select(i => i._currentProfile.UID));
            Assert.True(rig.Strip._animation.isPlaying);
        }

        /// <summary>
        /// Three ways to have no picture: no address at all, a scheme other than http, and a server
        /// that cannot be reached.
        /// </summary>
        [Theory]
        [InlineData("")]
        [InlineData("ftp://127.0.0.1/a.png")]
        [InlineData("http://127.0.0.1:1/unreachable.png")]
        public void AWinnerWhosePictureCannotBeHadShowsTheGuest(string url)
        {
            using var rig = new Rig(Winner(1, url));
            var icon = rig.Strip._playerIcons.Single();
            // Waits on the sprite and not for a fixed number of frames, as a failing request takes
            // its own time.
            rig.Game.Until("the icon filled", () => icon._avatarImage.sprite != null);
            Assert.Same(LoginArt.GuestAvatar, icon._avatarImage.sprite);
            Assert.Same(LoginArt.GuestAvatar, icon._currentProfile.Sprite);
            // Fitted inside its square, keeping the picture's shape.
            Assert.Equal(new Vector2(54, 54), icon._avatarImage.transform.sizeDelta);
        }

        /// <summary>
        /// The fraction is rounded, not cut off: 12345.6 gives 12,346. The separators follow the
        /// current culture, so the expected text is built with it too.
        /// </summary>
        [Fact]
        public void AnAmountIsTheSatsMarkABlankAndTheWholeNumber()
            => Assert.Equal("<sprite=1> " + 12346.ToString("N0", CultureInfo.CurrentCulture), DrawsWinnerIcons.AmountText(12345.6f));

        /// <summary>
        /// The scale is the smaller of the two side ratios. A 50 by 100 picture in 108 by 54 has
        /// 2.16 and 0.54, so 0.54 gives 27 by 54. Turned by 90 degrees it covers 100 by 50 on
        /// screen, so the scale is 1.08 and its own size becomes 54 by 108. An empty picture must
        /// give zero, with no division by its sides.
        /// </summary>
        [Theory]
        [InlineData(100, 50, 0, 108, 54)]   // wide: the width fills, the height follows
        [InlineData(50, 100, 0, 27, 54)]    // tall: the height fills
        [InlineData(50, 100, 90, 54, 108)]  // a quarter turn swaps the sides it fills
        [InlineData(0, 0, 0, 0, 0)]         // no picture
        public void ThePictureKeepsItsShapeInsideItsArea(float w, float h, float turn, float fitW, float fitH)
            => Assert.Equal(new Vector2(fitW, fitH), DrawsWinnerIcons.Fit(new Vector2(w, h), new Vector2(108, 54), turn));
    }
}
