using Glorantis.Engine;

namespace Halvo
{
    /// <summary>The framework's device record.</summary>
    public sealed class DeviceInfo
    {
        public string Idfa, Model, OS;
        public DeviceInfo(string idfa)
        {
            Idfa = idfa;
            Model = Platform.Device.Model;
            OS = Platform.Device.OperatingSystem;
        }
    }

    /// <summary>The framework's twin of the device checker; nothing in this game creates one.</summary>
    public sealed class HalvoDeviceChecker
    {
        public HalvoDeviceChecker()
        {
            Glorantis.StandIns.AdvertisingId.Request((id, _, _) =>
            {
                var info = new DeviceInfo(id);
                Account.IDFA = id;
                HalvoEvents.Set(info);
            });
        }
    }
}

namespace Glorantis
{
    /// <summary>The advertising id, model and operating system that analytics and the init checks carry.</summary>
    public sealed class DeviceInfo
    {
        public string Idfa { get; }
        public string Model { get; }
        public string OS { get; }

        public DeviceInfo(string idfa)
        {
            Idfa = idfa;
            Model = Platform.Device.Model;
            OS = Platform.Device.OperatingSystem;
        }

        private DeviceInfo() { }
        internal static readonly DeviceInfo Empty = new();
    }

    /// <summary>Asks the platform for the advertising id once, when first enabled.</summary>
    public sealed class DeviceChecker : Behaviour
    {
        private bool _requested;

        /// <summary>All three texts are null until the first answer.</summary>
        public DeviceInfo DeviceInfo { get; private set; } = DeviceInfo.Empty;
        public bool loaded { get; private set; } = true;

        protected override void OnEnable()
        {
            if (_requested) return;
            _requested = true;
            loaded = StandIns.AdvertisingId.Request((id, _, _) => DeviceInfo = new DeviceInfo(id));
            if (!loaded) DeviceInfo = new DeviceInfo("");
        }
    }
}
