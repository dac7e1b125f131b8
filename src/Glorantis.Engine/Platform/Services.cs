namespace Glorantis.Engine;

/// <summary>Opens an address in the device's browser.</summary>
public interface IBrowser
{
    /// <summary>Opens only absolute http or https addresses; returns whether it did.</summary>
    bool Open(string url);
}

public interface IClipboard
{
    string? GetText();
    void SetText(string text);
}

/// <summary>Synthesised sound: the host mixes buffers of mono samples at 44.1 kHz.</summary>
public interface IAudio
{
    bool Available { get; }
    /// <summary>Registers a sound; returns its id.</summary>
    int Load(string name, float[] samples, int sampleRate);
    /// <summary>Starts a voice; returns a handle for volume and stop, or -1 when silent.</summary>
    int Play(int sound, float volume, float pitch = 1f, bool loop = false);
    void SetVolume(int voice, float volume);
    void Stop(int voice);
    bool IsPlaying(int voice);
}

/// <summary>What the device says about itself.</summary>
public interface IDeviceInfo
{
    string Model { get; }
    string OperatingSystem { get; }
    string DeviceName { get; }
    int ProcessorCount { get; }
    string ProcessorType { get; }
    long SystemMemoryMb { get; }
    string GraphicsDeviceName { get; }
    int GraphicsMemoryMb { get; }
}

/// <summary>The desktop's own notification service, where the session has one.</summary>
public interface IDesktopNotifier
{
    /// <summary>Posts one notification; failures are the notifier's to log, never the caller's.</summary>
    void Show(string title, string body);
}

public sealed class NullDesktopNotifier : IDesktopNotifier
{
    public List<string> Shown { get; } = new();
    public void Show(string title, string body) => Shown.Add(title + "\n" + body);
}

/// <summary>The platform services the game reaches through the runtime; the host fills them in.</summary>
public static class Platform
{
    public static IBrowser Browser { get; set; } = new NullBrowser();
    public static IClipboard Clipboard { get; set; } = new MemoryClipboard();
    public static IAudio Audio { get; set; } = new SilentAudio();
    public static IDeviceInfo Device { get; set; } = new RuntimeDeviceInfo();
    public static IDesktopNotifier Notifier { get; set; } = new NullDesktopNotifier();
    /// <summary>The app's persistent data folder.</summary>
    public static string DataPath { get; set; } = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Glorantis");
    public static string AppVersion { get; set; } = "1.0.0";
    /// <summary>True on a phone build; this desktop build is not one.</summary>
    public static bool IsMobile { get; set; }
    public static bool IsEditor { get; set; }
}

/// <summary>Checks that an address is absolute http or https before anything opens or fetches it.</summary>
public static class WebAddress
{
    public static bool IsHttp(string? url, out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(url)) return false;
        if (!Uri.TryCreate(url.Trim(), UriKind.Absolute, out var u)) return false;
        if (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps) return false;
        uri = u;
        return true;
    }
}

public sealed class NullBrowser : IBrowser
{
    public List<string> Opened { get; } = new();
    public bool Open(string url)
    {
        if (!WebAddress.IsHttp(url, out var uri)) return false;
        Opened.Add(uri!.AbsoluteUri);
        return true;
    }
}

public sealed class MemoryClipboard : IClipboard
{
    private string? _text;
    public string? GetText() => _text;
    public void SetText(string text) => _text = text;
}

public sealed class SilentAudio : IAudio
{
    public bool Available => false;
    private int _next;
    public int Load(string name, float[] samples, int sampleRate) => _next++;
    public int Play(int sound, float volume, float pitch = 1f, bool loop = false) => -1;
    public void SetVolume(int voice, float volume) { }
    public void Stop(int voice) { }
    public bool IsPlaying(int voice) => false;
}

/// <summary>Device facts from the .NET runtime.</summary>
public sealed class RuntimeDeviceInfo : IDeviceInfo
{
    public string Model => System.Runtime.InteropServices.RuntimeInformation.OSArchitecture + " desktop";
    public string OperatingSystem => System.Runtime.InteropServices.RuntimeInformation.OSDescription;
    public string DeviceName => Environment.MachineName;
    public int ProcessorCount => Environment.ProcessorCount;
    public string ProcessorType => System.Runtime.InteropServices.RuntimeInformation.ProcessArchitecture.ToString();
    public long SystemMemoryMb => GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024);
    public string GraphicsDeviceName { get; set; } = "none";
    public int GraphicsMemoryMb { get; set; }
}
