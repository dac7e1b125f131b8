using System.Collections.Generic;

namespace Glorantis
{
    public sealed class JackpotWheelSettings
    {
        public bool isActive;
        public int segmentCount;
        /// <summary>The wedges clockwise from the first, each the spriteName of a wheel option.</summary>
        public List<string> order;
        public List<WheelOption> WheelOptions;
        public ToastNotificationSettings toastNotificationSettings;
        public int showPopupAfterXLadders;
    }

    public sealed class WheelOption
    {
        public float weighting;
        /// <summary>"num", "jackpot_min" or "jackpot_max".</summary>
        public string type;
        public int amount;
        public string spriteName;
        public string id;
    }

    public sealed class ToastNotificationSettings
    {
        public int minTimeBetweenToasts;
        public float showDelayMinTime;
        public float showDelayMaxTime;
    }
}
