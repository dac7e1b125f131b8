using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>The hot seat's spotlight rig: each time it is shown every light swings out, across and back once.</summary>
    public sealed class hotseatLights : Behaviour
    {
        public RectTransform[] lights = [];

        protected override void OnEnable()
        {
            for (int i = 0; i < lights.Length; i++)
            {
                var light = lights[i];
                if (light == null) continue;
                Tweens.Kill(light);
                float r = i % 2 == 0 ? 25f : -25f;
                float start = light.localRotation;
                Tween.Sequence()
                    .Append(light.RotateTo(start + r, 0.75f))
                    .Append(light.RotateTo(start - r, 1.5f))
                    .Append(light.RotateTo(start, 0.75f))
                    .SetTarget(light);
            }
        }
    }
}
