/*
 * Builds a small scene around AdController and records what comes out of it: analytics events with
 * their times, and how often the success and failure callbacks ran. The constructor resets the
 * static settings, applies the caller's hook, builds the objects and steps one frame; tests then
 * move time with Run or UntilLoaded and press buttons with Click. Dispose must run, because the
 * review config and advert knobs are static and would reach the next test.
 */
using System.Reflection;
using Glorantis.Engine;
using Glorantis.StandIns;

namespace Glorantis.Tests.Adverts
{
    /// <summary>
    /// The advert wrapper over the advert stand-in, with the popups, the sound service and the advert layer
    /// as the scene builds them, on a manual clock.
    /// </summary>
    public sealed class AdvertRig : IDisposable
    {
        public readonly FrameStepper Game;
        public readonly AdController Ads;
        public readonly PopupsManager Popups;
        public readonly AudioController Sound;
        public readonly AdvertOverlay Overlay;
        public readonly List<EventData> Events = new();
        /// <summary>The frame time of each event, in step with <see cref="Events"/>.</summary>
        public readonly List<float> EventTimes = new();
        public int Successes, Failures;

        public AdvertRig(Action before = null)
        {
            Halvo.PlayerPrefs.Store = new MemoryKeyValueStore();
            AdvertSdkSettings.Reset();
            AdSettings.Reset();
            // Runs after the resets, which would wipe its values, and before the controller
            // exists, so that start-up sees them.
            before?.Invoke();
            Game = new FrameStepper();
            var systems = new GameObject("Systems");
            // Kept inactive while it is filled, so the components wake together once the popups,
            // the overlay and the event handler are in place.
            systems.SetActive(false);
            systems.AddComponent<AWS>().LastTransitionEventLocation = "Quiz";
            systems.AddComponent<LadderAssets>();
            systems.AddComponent<GameRules>();
            Sound = SoundBuilder.Build(systems);
            Ads = systems.AddComponent<AdController>();
            var canvas = new GameObject("Canvas");
            canvas.transform.Stretch();
            Popups = PopupsBuilder.Build(canvas);
            Overlay = AdvertBuilder.Build(canvas);
            AWS.OnEventData += e => { Events.Add(e); EventTimes.Add(Time.time); };
            systems.SetActive(true);
            Game.Step();
        }

        public Action Success => () => Successes++;
        public Action Failure => () => Failures++;
        public AdvertPanel Panel => Overlay.panel;

        /// <summary>
        /// Rounds up to whole frames, so at least the asked time passes: 0.25 s in 0.1 s frames is
        /// 3 frames, or 0.3 s.
        /// </summary>
        public void Run(float seconds, float frame = FrameStepper.FrameSeconds)
            => Game.Step((int)MathF.Ceiling(seconds / frame), frame);

        public void UntilLoaded() => Game.Until("adverts loaded", () => Ads.IsARewardVideoLoaded() && Ads.IsAnInterstitialLoaded());

        public bool Click(string path) => Game.Scene.Input.Click(path);

        public IEnumerable<EventData> Named(string description) => Events.Where(e => e.eventDescription == description);

        /// <summary>
        /// Writes the static config by reflection. False stores null rather than a config with the
        /// flag off.
        /// </summary>
        public static void SetReview(bool inReview)
        {
            var property = typeof(GameConfigLoader).GetProperty(nameof(GameConfigLoader.config), BindingFlags.Public | BindingFlags.Static);
            property.SetValue(null, inReview ? new ConfigSettings { isInReview = true } : null);
        }

        public void Dispose()
        {
            SetReview(false);
            // The knobs are reset even if tearing down the game throws.
            try { Game.Dispose(); }
            finally
            {
                AdvertSdkSettings.Reset();
            }
        }
    }
}
