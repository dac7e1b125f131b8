using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>Turns its object steadily on real time, so it keeps turning whatever the time scale.</summary>
    public sealed class Spinner : Behaviour
    {
        /// <summary>Degrees a second, clockwise as seen.</summary>
        public float speed = 300f;

        protected override void Update()
        {
            var t = transform;
            float r = t.localRotation - speed * Time.unscaledDeltaTime;
            if (r <= -360f) r += 360f;
            t.localRotation = r;
        }
    }
}
