/*
 * Checks the timing of the success popup and of DisplayItemsDelayed on a manual clock. Each test
 * builds its objects under the Rig's inactive canvas, calls Start to activate them and step one
 * frame, then moves time with Run and looks at active flags and alpha values.
 */
using Glorantis.Engine;
using Xunit;

namespace Glorantis.Tests.Lobby
{
    /// <summary>The success notice's timing and the items revealed one after another.</summary>
    public sealed class NoticeTimingTests
    {
        /// <summary>
        /// Separate from LobbyRig, as these tests need only a canvas and a clock.
        /// </summary>
        private sealed class Rig : IDisposable
        {
            public readonly FrameStepper Game = new();
            public readonly GameObject Canvas;

            public Rig()
            {
                Canvas = new GameObject("Canvas");
                Canvas.transform.Stretch();
                Canvas.SetActive(false);
            }

            public void Start()
            {
                Canvas.SetActive(true);
                Game.Step();
            }

            /// <summary>
            /// Takes 60 frames as one second, so 1.4 s is 84 frames. Rounding matters because a
            /// float product just under 84 would otherwise lose a frame.
            /// </summary>
            public void Run(float seconds) => Game.Step((int)MathF.Round(seconds * 60));

            public void Dispose() => Game.Dispose();
        }

        private static readonly SuccessData Converted = new() { Title = "Converted!", Description = "Your sats are now diamonds.", Icon = GemArt.Diamond };

        /// <summary>
        /// With a hold of 1.5 s and a fade of 0.5 s, 1.4 s is still opaque, 1.75 s is halfway
        /// through the fade at about 0.5, and 2.05 s is past the end at 2.0 s.
        /// </summary>
        [Theory]
        // seconds after the show, shown, alpha at least, alpha at most
        [InlineData(1.4f, true, 1f, 1f)]
        [InlineData(1.75f, true, 0.4f, 0.6f)]
        [InlineData(2.05f, false, 0f, 0f)]
        public void ANoticeHoldsItsTimeThenFadesOverHalfASecond(float seconds, bool shown, float least, float most)
        {
            using var rig = new Rig();
            var popup = NoticesBuilder.BuildSuccessPopup(rig.Canvas);
            rig.Start();
            popup.gameObject.SetActive(true);
            popup.Show(Converted, 1.5f);
            Assert.Equal(("Converted!", "Your sats are now diamonds.", GemArt.Diamond), (popup._title.text, popup._description.text, popup._icon.sprite));
            rig.Run(seconds);
            Assert.Equal(shown, popup.gameObject.activeSelf);
            if (shown) Assert.InRange(popup.GetComponent<CanvasGroup>().alpha, least, most);
        }

        [Fact]
        public void ASecondNoticeWhileTheFirstFadesIsFullyShownForItsWholeTime()
        {
            using var rig = new Rig();
            var popup = NoticesBuilder.BuildSuccessPopup(rig.Canvas);
            rig.Start();
            popup.gameObject.SetActive(true);
            popup.Show(Converted, 1.5f);
            // This is 0.3 s into the first fade, so the second Show must both stop that fade and
            // bring the alpha back to 1.
            rig.Run(1.8f);
            popup.Show(new SuccessData { Title = "Again!" }, 1.5f);
            Assert.Equal(1f, popup.GetComponent<CanvasGroup>().alpha);
            Assert.False(popup._icon.enabled, "no icon given, none shown");
            // The first notice's fade would have ended here.
            rig.Run(1.4f);
            Assert.True(popup.gameObject.activeSelf);
            Assert.Equal(1f, popup.GetComponent<CanvasGroup>().alpha);
            // Now 2.1 s after the second Show, just past its own hold and fade of 2.0 s.
            rig.Run(0.7f);
            Assert.False(popup.gameObject.activeSelf);
        }

        [Fact]
        public void DelayedItemsComeInEachAfterItsOwnDelayEveryTimeTheObjectShows()
        {
            using var rig = new Rig();
            var screen = Ui.Node(rig.Canvas, "Screen");
            var first = Ui.Node(screen, "First");
            var faded = Ui.Group(first);
            var later = Ui.Node(screen, "Later");
            var reveal = screen.AddComponent<DisplayItemsDelayed>();
            reveal.items.Add(new DisplayItemsDelayed.DelayedItem { delay = 0f, item = first });
            reveal.items.Add(new DisplayItemsDelayed.DelayedItem { delay = 0.5f, item = later });
            rig.Start();

            // The second pass begins right after the screen is switched off and on, with no frame
            // between. The items must therefore be reset on activation: the first back near alpha
            // 0 and the later one hidden again.
            for (int shown = 0; shown < 2; shown++)
            {
                Assert.True(first.activeSelf, "a delay of 0 shows right away");
                Assert.InRange(faded.alpha, 0f, 0.2f); // a frame into its fade
                Assert.False(later.activeSelf);
                rig.Run(0.35f);
                Assert.Equal(1f, faded.alpha);
                Assert.False(later.activeSelf);
                // Brings the total to 0.55 s, past the later item's delay of 0.5 s, where the
                // check at 0.35 s was still before it.
                rig.Run(0.2f);
                Assert.True(later.activeSelf);

                screen.SetActive(false);
                screen.SetActive(true);
            }
        }
    }
}
