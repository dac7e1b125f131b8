namespace Glorantis
{
    /// <summary>
    /// Build settings of the advert network: the SDK key and the two ad unit ids. The app fills them at start;
    /// the defaults are placeholders of the right form. None of them is ever written to a log.
    /// </summary>
    public static class AdSettings
    {
        public const string PlaceholderSdkKey = "glorantis_placeholder_sdk_key_00000000000000000000000000000000000000000000000000000000";
        public const string PlaceholderRewardedUnitId = "0000000000000001";
        public const string PlaceholderInterstitialUnitId = "0000000000000002";

        public static string SdkKey = PlaceholderSdkKey;
        public static string RewardedUnitId = PlaceholderRewardedUnitId;
        public static string InterstitialUnitId = PlaceholderInterstitialUnitId;

        public static void Reset()
        {
            SdkKey = PlaceholderSdkKey;
            RewardedUnitId = PlaceholderRewardedUnitId;
            InterstitialUnitId = PlaceholderInterstitialUnitId;
        }
    }
}
