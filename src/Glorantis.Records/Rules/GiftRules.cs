/*
 * Carries the gift settings that arrive with the game rules as giftSettings: plain values without
 * checks, plus notification schedules that pair an id with a delay.
 */
using System.Collections.Generic;

namespace Glorantis
{
    public sealed class GiftRewardSettings
    {
        public bool canMultiplyWithRV;
        public int rvMultiplier;
        public float continueButtonDelay;
        public float sendGiftInterval;
        public List<LocalNotificationSchedule> localNotificationScheduling;
    }

    public sealed class LocalNotificationSchedule
    {
        public string id;
        public int timeDelay;
    }
}
