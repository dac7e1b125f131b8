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

        public FrameStepper(DateTime? deviceUtc = null)
        {
            Clock = new ManualClock();
            DeviceClock = new ManualDeviceClock(deviceUtc ?? new DateTime(2026, 12, 27, 12, 0, 0, DateTimeKind.Utc));
            Scene = new Scene(Clock, DeviceClock);
            TestStatics.Reset();
        }

        public ManualClock Clock { get; }
        public ManualDeviceClock DeviceClock { get; }
        public Scene Scene { get; }

        public void Step(int frames = 1, float seconds = FrameSeconds)
        {
            for (int i = 0; i < frames; i++)
            {
                Clock.Advance(seconds);
                Scene.Tick();
            }
        }

        /// <summary>Steps frames until <paramref name="condition"/> holds; fails after <paramref name="realSeconds"/>.</summary>
        public void Until(string what, Func<bool> condition, double realSeconds = 10)
        {
            var sw = Stopwatch.StartNew();
            while (!condition())
            {
                if (sw.Elapsed.TotalSeconds > realSeconds) throw new TimeoutException("Timed out waiting until " + what);
                Step();
                if (!condition()) Thread.Sleep(1);
            }
        }

        public void Dispose()
        {
            Scene.Destroy();
            TestStatics.Reset();
        }
    }
}
