using System.Collections.Generic;

namespace Glorantis
{
    /// <summary>Every sats wallet request: the base payload and the device, read when the record is made.</summary>
    public class BaseWalletPayload : BasePayload
    {
        /// <summary>A JSON object serialised on its own and carried as a string.</summary>
        public string deviceInfo = WalletDeviceInfo.Json();
    }

    public sealed class GetWalletPayload : BaseWalletPayload
    {
        public string requestType = SatsWalletController.GetKind;
    }

    public sealed class WithdrawWalletPayload : BaseWalletPayload
    {
        public string requestType = SatsWalletController.WithdrawKind;
        public int amount;
        public string gamertag;
    }

    public sealed class ClaimJackpotPayload : BaseWalletPayload
    {
        public string requestType = SatsWalletController.ClaimJackpotKind;
        public int amount;
        public string jackpotKey = "jackpotWheel";
    }

    /// <summary>What the wallet is told about the device, keys in this order.</summary>
    public sealed class WalletDeviceInfo
    {
        // Codes of the platform's enumerations: battery state unknown, device kind desktop.
        public const int BatteryUnknown = 0;
        public const int DeviceTypeDesktop = 3;

        public int batteryStatus = BatteryUnknown;
        public float batteryLevel = -1f;
        public string deviceModel;
        public string deviceName;
        public int deviceType = DeviceTypeDesktop;
        public string deviceUniqueIdentifier;
        public string graphicsDeviceName;
        public int graphicsMemorySize;
        public int systemMemorySize;
        public string operatingSystem;
        public int processorCount;
        public string processorType;

        /// <summary>Read from the device now. The id is the per-install id, never a hardware serial.</summary>
        public static WalletDeviceInfo Read()
        {
            var d = Engine.Platform.Device;
            return new WalletDeviceInfo
            {
                deviceModel = d.Model,
                deviceName = d.DeviceName,
                deviceUniqueIdentifier = StandIns.InstallIdentity.DeviceUniqueIdentifier,
                graphicsDeviceName = d.GraphicsDeviceName,
                graphicsMemorySize = d.GraphicsMemoryMb,
                systemMemorySize = (int)System.Math.Min(int.MaxValue, d.SystemMemoryMb),
                operatingSystem = d.OperatingSystem,
                processorCount = d.ProcessorCount,
                processorType = d.ProcessorType,
            };
        }

        public static string Json() => System.Text.Json.JsonSerializer.Serialize(Read(), AWS.JsonOptions);
    }

    /// <summary>What every wallet reply carries.</summary>
    public class BaseResponse : BasePayload
    {
        public bool active;
        public int currentWalletAmount;
        public int nextWin_jackpotWheel;
        /// <summary>Milliseconds since 1970 UTC.</summary>
        public long nextWinTime_jackpotWheel;
        public List<NotificationData> jackpotNotifications;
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
        public string body;
        public string playerName;
        public string jackpotName;
        public bool Seen;
    }
}
