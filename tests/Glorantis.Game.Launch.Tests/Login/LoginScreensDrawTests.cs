/*
 * Draws the login page, the start-up animation, the account-found popup and the provider sheet
 * together, and checks that a settled frame allocates no managed memory on the calling thread.
 */
using Glorantis.Engine;
using Xunit;

namespace Glorantis.Tests.Login
{
    public sealed class LoginScreensDrawTests
    {
        [Fact]
        public void DrawingTheLoginScreensAndTheSheetAllocatesNothingOnceSteady()
        {
            using var frames = new FrameStepper();
            var systems = new GameObject("Systems");
            systems.SetActive(false);
            var canvas = new GameObject("Canvas");
            canvas.transform.Stretch();
            var manager = LoginBuilder.Build(canvas, systems);
            var sheet = LoginBuilder.BuildProviderSheet(canvas);
            manager._loginPage.Show("");
            manager.initialAnimation.SetActive(true);
            manager.accountFoundPopup.SetActive(true);
            sheet.Open(_ => { });
            frames.Step(30);
            var renderer = new NullRenderer();
            for (int i = 0; i < 2; i++) SceneRenderer.Render(frames.Scene, renderer); // layouts and first-call warm-up

            // The counter covers this thread alone, so allocations made by other threads cannot
            // upset the result.
            long before = GC.GetAllocatedBytesForCurrentThread();
            SceneRenderer.Render(frames.Scene, renderer);

            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
            // Guards the zero above: an empty scene would also allocate nothing.
            Assert.True(renderer.Calls > 100);
        }
    }
}
