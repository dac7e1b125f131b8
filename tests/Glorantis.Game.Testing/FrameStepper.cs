using System.Diagnostics;
using Glorantis.Engine;

namespace Glorantis.Tests
{
    /// <summary>
    /// A headless scene on a manual clock. Frames are stepped by hand; <see cref="Until"/> keeps stepping
    /// (and lets real time pass for network replies) until a condition holds.
    /// </summary>
    public sealed class FrameStepper : IDisposable
    {
        public const float FrameSeconds = 1f / 60f;
        private readonly WaitHandle[] _wake;
        private readonly bool _ownsFaults;
        private bool _disposed;

        /// <param name="faults">The watch on logged exceptions to report to; one of its own when not given.</param>
        public FrameStepper(DateTime? deviceUtc = null, LoggedExceptions faults = null)
        {
            _ownsFaults = faults == null;
            Faults = faults ?? new LoggedExceptions();
            Clock = new ManualClock();
            DeviceClock = new ManualDeviceClock(deviceUtc ?? new DateTime(2026, 12, 27, 12, 0, 0, DateTimeKind.Utc));
            Scene = new Scene(Clock, DeviceClock);
            _wake = [Scene.Dispatcher.Queued, Transfers.Ended];
            TestStatics.Reset();
        }

        public ManualClock Clock { get; }
        public ManualDeviceClock DeviceClock { get; }
        public Scene Scene { get; }
        /// <summary>Fails the test, at the next frame or at the latest on dispose, on an exception it did not expect.</summary>
        public LoggedExceptions Faults { get; }

        /// <summary>Declares an exception the test makes the game log on purpose; see <see cref="LoggedExceptions.Expect{T}"/>.</summary>
        public IDisposable ExpectLoggedException<T>(string messagePattern = null) where T : Exception => Faults.Expect<T>(messagePattern);

        public void Step(int frames = 1, float seconds = FrameSeconds)
        {
            for (int i = 0; i < frames; i++)
            {
                Clock.Advance(seconds);
                Scene.Tick();
                Faults.ThrowIfAny();
            }
        }

        /// <summary>
        /// Steps frames until <paramref name="condition"/> holds; fails after <paramref name="realSeconds"/>.
        /// Frames run as fast as they can; only while a transfer is on its way and nothing is queued for the
        /// frame does real time pass between them (a millisecond at most, less when a reply lands).
        /// The condition is asked once per frame: it may act (a press that succeeds only once).
        /// </summary>
        public void Until(string what, Func<bool> condition, double realSeconds = 10)
        {
            var sw = Stopwatch.StartNew();
            bool holds = condition();
            while (!holds)
            {
                if (sw.Elapsed.TotalSeconds > realSeconds) throw new TimeoutException("Timed out waiting until " + what);
                Step();
                holds = condition();
                if (!holds && Transfers.InFlight > 0 && Scene.Dispatcher.Pending == 0)
                    WaitHandle.WaitAny(_wake, 1);
            }
        }

        public void Dispose()
        {
            if (_disposed) return;
            _disposed = true;
            try { Scene.Destroy(); }
            finally
            {
                TestStatics.Reset();
                if (_ownsFaults) Faults.Dispose(); else Faults.ThrowIfAny();
            }
        }
    }
}
