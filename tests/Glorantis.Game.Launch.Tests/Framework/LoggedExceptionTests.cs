/*
 * Exercises how exceptions that reach the engine log surface in a test. Step and Dispose of
 * FrameStepper throw UnexpectedLoggedException for one that was not declared, while
 * ExpectLoggedException opens a scope that allows matching ones and itself fails if none came.
 * Faulty supplies the faults, and the last test sends one through GameHost's teardown.
 */
using Glorantis.Engine;
using Xunit;

namespace Glorantis.Tests.Framework
{
    /// <summary>The test host turns a fault the frame loop caught and logged into a failed test, with its stack.</summary>
    public sealed class LoggedExceptionTests
    {
        /// <summary>
        /// Both flags start false, so adding the component throws nothing. Explode is a method of
        /// its own whose frame the tests look for in the reported stack.
        /// </summary>
        private sealed class Faulty : Behaviour
        {
            public bool inUpdate, onDestroy;
            protected override void Update() { if (inUpdate) Explode("in update"); }
            protected override void OnDestroy() { if (onDestroy) Explode("on destroy"); }
            private static void Explode(string where) => throw new InvalidOperationException("boom " + where);
        }

        [Fact]
        public void AnUndeclaredExceptionFailsTheNextFrameWithItsStackAndIsReportedOnce()
        {
            using var frames = new FrameStepper();
            new GameObject("Faulty").AddComponent<Faulty>().inUpdate = true;

            var e = Assert.Throws<UnexpectedLoggedException>(() => frames.Step());
            Assert.Contains("Faulty.Update: System.InvalidOperationException: boom in update", e.Message);
            Assert.Contains("at Glorantis.Tests.Framework.LoggedExceptionTests.Faulty.Explode(String where)", e.Message);

            // An inactive object gets no Update, so the next Step could fail only by reporting the
            // first fault again.
            frames.Scene.Find("Faulty").SetActive(false);
            frames.Step(); // the one already reported does not fail the test again
        }

        [Fact]
        public void OneLoggedAfterTheLastFrameFailsTheTestOnDispose()
        {
            // Not in a using, because Dispose is the call under test and has to throw.
            var frames = new FrameStepper();
            frames.Step();
            Log.Exception(new FormatException("late"), "A click handler");
            var e = Assert.Throws<UnexpectedLoggedException>(frames.Dispose);
            Assert.Contains("A click handler: System.FormatException: late", e.Message);
            Assert.Null(Scene.Current); // torn down all the same
        }

        [Fact]
        public void ADeclaredExceptionPassesAndADeclarationThatNeverHappensFails()
        {
            using var frames = new FrameStepper();
            var faulty = new GameObject("Faulty").AddComponent<Faulty>();
            faulty.inUpdate = true;
            // One declaration covers a fault in each of the three frames. The anchored pattern
            // shows that it is matched against the bare exception message, without the
            // "Faulty.Update:" prefix.
            using (frames.ExpectLoggedException<InvalidOperationException>("^boom in update$"))
                frames.Step(3);

            // The same fault outside the declaration, or not matching its message or type, is unexpected again;
            // and a declaration nothing matched fails when it ends.
            Assert.Throws<UnexpectedLoggedException>(() => frames.Step());
            // The fault is an InvalidOperationException saying "boom in update": the first
            // declaration has the wrong message and the second the wrong type, so neither takes
            // it.
            var otherMessage = frames.ExpectLoggedException<InvalidOperationException>("on destroy");
            var otherType = frames.ExpectLoggedException<ArgumentException>();
            Assert.Throws<UnexpectedLoggedException>(() => frames.Step());
            var e = Assert.Throws<InvalidOperationException>(otherMessage.Dispose);
            Assert.Equal("The test expected the game to log InvalidOperationException matching /on destroy/, and it logged none.", e.Message);
            Assert.Throws<InvalidOperationException>(otherType.Dispose);
            faulty.inUpdate = false;
        }

        [Fact]
        public async Task AGameHostFailsOnAFaultInTeardownAndStillRestoresTheDevice()
        {
            var before = Platform.DataPath;
            var host = await GameHost.StartAsync();
            host.Step(5);
            // Created after the last Step, so its fault can arise only while teardown destroys it.
            new GameObject("Faulty").AddComponent<Faulty>().onDestroy = true;

            var e = await Assert.ThrowsAsync<UnexpectedLoggedException>(() => host.DisposeAsync().AsTask());
            Assert.Contains("Faulty.OnDestroy on 'Faulty': System.InvalidOperationException: boom on destroy", e.Message);
            Assert.Contains("LoggedExceptionTests.Faulty.Explode", e.Message);
            // The fault must not cut teardown short: the data path is put back, the folder deleted
            // and the AWS instance cleared.
            Assert.Equal(before, Platform.DataPath);
            Assert.False(Directory.Exists(host.DataFolder));
            Assert.Null(AWS.Instance);
        }
    }
}
