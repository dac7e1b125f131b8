using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>
    /// A wait that a looping routine keeps and re-arms, so idle animations with random pauses wait without
    /// making a new yield object each time round.
    /// </summary>
    public sealed class ReusableWait : CustomYieldInstruction
    {
        private float _until;

        /// <summary>Arms the wait for <paramref name="seconds"/> of scaled time from now and returns it to be yielded.</summary>
        public ReusableWait For(float seconds)
        {
            _until = Time.time + seconds;
            return this;
        }

        public override bool keepWaiting => Time.time < _until;
    }

    /// <summary>The circular easings the fire fades use (the tween library stops at exponential ones).</summary>
    public static class CircEase
    {
        public static float In(float t) => 1f - MathF.Sqrt(MathF.Max(0f, 1f - t * t));
        public static float Out(float t) => MathF.Sqrt(MathF.Max(0f, 1f - (t - 1f) * (t - 1f)));
    }
}
