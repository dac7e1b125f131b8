using System.Collections.Generic;

namespace Glorantis
{
    /// <summary>Every sats wallet request: the base payload and the device; the client reads both as it builds the record.</summary>
    public class BaseWalletPayload : BasePayload
    {
        /// <summary>The device's facts, a JSON object serialised on its own and carried as a string; the service keeps none of it.</summary>
        public string deviceInfo;
    }

    public sealed class GetWalletPayload : BaseWalletPayload
    {
        public string requestType = "get";
    }

    public sealed class WithdrawWalletPayload : BaseWalletPayload
    {
        public string requestType = "withdraw";
        public int amount;
        public string gamertag;
    }

    public sealed class ClaimJackpotPayload : BaseWalletPayload
    {
        public string requestType = "claimJackpot";
        public int amount;
        public string jackpotKey = "jackpotWheel";
    }

    /// <summary>How the service reads any wallet request before it knows the kind: every kind's keys in one record.</summary>
    public sealed class WalletRequest : BaseWalletPayload
    {
        /// <summary>"get", "withdraw" (amount, gamertag) or "claimJackpot" (amount, jackpotKey).</summary>
        public string requestType;
        public int amount;
        public string gamertag;
        public string jackpotKey;
    }

    /// <summary>What every wallet reply carries.</summary>
    public class BaseResponse : BasePayload
    {
        public bool active;
        public int currentWalletAmount;
        public int nextWin_jackpotWheel;
        /// <summary>Milliseconds since 1970 UTC.</summary>
        public long nextWinTime_jackpotWheel;
        public List<NotificationData> jackpotNotifications = [];
        public int withdrawMin;
    }

    public sealed class GetWalletResponse : BaseResponse
    {
        public bool isNewPlayer;
    }

    public sealed class WithdrawResponse : BaseResponse
    {
        public string gamertag;
        public bool success;
    }

    /// <summary>Another player's jackpot, to toast.</summary>
    public sealed class NotificationData
    {
        public int amount;
        public string title;
        /// <summary>"{0}" stands for <see cref="playerName"/>.</summary>
        public string body;
        public string playerName;
        public string jackpotName;
        public bool Seen;
    }

    /// <summary>The body of a refused wallet request.</summary>
    public sealed class WalletErrorMessage
    {
        public string message;
    }
}
