namespace Glorantis
{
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

}
