/*
 * Checks that LoadingController.loadedAWS becomes true whether AWS.SetTimeCorrection runs before
 * or after the controller wakes.
 */
using Glorantis.Engine;
using Xunit;

namespace Glorantis.Tests.Loading
{
    /// <summary>The server's time can be handled while the scene is still waking, before the loading sequence listens.</summary>
    public sealed class ClockReadyTests
    {
        [Theory]
        [InlineData(true)]
        [InlineData(false)]
        public void TheLoadingSequenceKnowsTheClockWasCorrectedWhicheverWokeFirst(bool correctedBeforeLoadingWoke)
        {
            using var frames = new FrameStepper();
            var systems = new GameObject("Systems");
            var aws = systems.AddComponent<AWS>();
            if (correctedBeforeLoadingWoke) aws.SetTimeCorrection();

            var holder = new GameObject("Loader");
            // Inactive while it is put together, so the controller wakes at SetActive(true), with
            // its loading screen already assigned.
            holder.SetActive(false);
            var loading = holder.AddComponent<LoadingController>();
            loading.loadingScreen = new GameObject("Loading", holder);
            holder.SetActive(true);
            if (!correctedBeforeLoadingWoke) aws.SetTimeCorrection();

            Assert.True(loading.loadedAWS);
            // A static setting of the AWS SDK, cleared so that it does not carry over into later
            // tests.
            Amazon.AWSConfigs.ManualClockCorrection = null;
        }
    }
}
