/*
 * Clears static state that would otherwise outlive a scene and leak into the next.
 * HookSceneTeardown subscribes ResetAll to the scene's destruction, and ResetAll can also be
 * called directly.
 */
using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>Static state of the framework, reset when a scene is torn down so a new one starts clean.</summary>
    public static class GameStatics
    {
        private static bool _hooked;

        /// <summary>Resets with every destroyed scene from now on.</summary>
        public static void HookSceneTeardown()
        {
            // A second subscription would run every reset twice per teardown; ResetAll leaves this
            // flag alone, so the hook lasts across scenes.
            if (_hooked) return;
            _hooked = true;
            Scene.Destroyed += ResetAll;
        }

        public static void ResetAll()
        {
            Halvo.Account.Reset();
            Halvo.HalvoEvents.Reset();
            Halvo.HalvoCommon.Reset();
            Halvo.Debug.ResetForTests();
            // Statics of a generic type exist once per type argument, so each event type needs its
            // own call.
            Halvo.EventCallbacks.Event<Halvo.RandomNumbersEvent>.ClearListeners();
            Halvo.EventCallbacks.Event<Halvo.UserFrameEvent>.ClearListeners();
            // Swaps both static analytics events for empty delegates, dropping their subscribers.
            AWS.ResetAnalyticsStatics();
            SessionTracker.ResetStatics();
            LocalStatsTracking.ResetStatics();
            StandIns.AttributionSdk.Reset();
            StandIns.OfferWallSdk.Reset();
            StandIns.AnalyticsSdk.Reset();
            LocalNotificationSetup.ResetStatics();
            PushController.ResetStatics();
            CurrencySelectUI.ResetStatics();
            DrawsRecentWinners._profiles = null;
            StandIns.DeepLinks.Reset();
            StandIns.InstallReferrer.Reset();
            StandIns.ShareSheet.Reset();
            StandIns.StoreReview.Reset();
            ShareScript.CaptureScreen = null;
            UserGiftController.ResetStatics();
            DailyRewardsController.ResetStatics();
        }
    }
}
