using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using Glorantis.StandIns;

namespace Glorantis.App;

/// <summary>
/// One running game per data folder: a second start hands its link (if any) to the running game over a local
/// socket and exits. What arrives is only ever text for the game's link reader; nothing is run or opened.
/// </summary>
internal sealed class LinkHandoff : IDisposable
{
    private readonly Socket _socket;
    private readonly string _path;
    private readonly CancellationTokenSource _stop = new();

    private LinkHandoff(Socket socket, string path)
    {
        _socket = socket;
        _path = path;
    }

    /// <summary>The socket of this data folder: short, as socket paths are limited, and the same for every start.</summary>
    public static string SocketPath(string dataFolder)
    {
        var hash = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(Path.GetFullPath(dataFolder))))[..16];
        return Path.Combine(Path.GetTempPath(), "glorantis-" + hash.ToLowerInvariant() + ".sock");
    }

    /// <summary>True when a game is running on this data folder; it has been given <paramref name="link"/>.</summary>
    public static bool TryHandOver(string dataFolder, string? link)
    {
        var path = SocketPath(dataFolder);
        if (!File.Exists(path)) return false;
        using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        try
        {
            socket.Connect(new UnixDomainSocketEndPoint(path));
            var bytes = Encoding.UTF8.GetBytes(DeepLinks.Clean(link) ?? "");
            socket.Send(bytes);
            socket.Shutdown(SocketShutdown.Send);
            return true;
        }
        catch (SocketException)
        {
            return false; // left behind by a game that ended without cleaning up
        }
    }

    /// <summary>Listens for later starts on this data folder; null when the socket cannot be made.</summary>
    public static LinkHandoff? Listen(string dataFolder)
    {
        var path = SocketPath(dataFolder);
        var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        try
        {
            if (File.Exists(path)) File.Delete(path);
            socket.Bind(new UnixDomainSocketEndPoint(path));
            socket.Listen(4);
        }
        catch (Exception e) when (e is SocketException or IOException or UnauthorizedAccessException)
        {
            socket.Dispose();
            Console.Error.WriteLine("Links from other starts will not reach this game: " + e.Message);
            return null;
        }
        var handoff = new LinkHandoff(socket, path);
        _ = Task.Run(handoff.AcceptLoop);
        return handoff;
    }

    private async Task AcceptLoop()
    {
        var buffer = new byte[DeepLinks.MaxLength * 4 + 1];
        while (!_stop.IsCancellationRequested)
        {
            try
            {
                using var client = await _socket.AcceptAsync(_stop.Token).ConfigureAwait(false);
                var read = 0;
                using var timeout = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token);
                timeout.CancelAfter(TimeSpan.FromSeconds(2));
                while (read < buffer.Length)
                {
                    var n = await client.ReceiveAsync(buffer.AsMemory(read), SocketFlags.None, timeout.Token).ConfigureAwait(false);
                    if (n == 0) break;
                    read += n;
                }
                // Longer than any link is not a link: dropped.
                if (read < buffer.Length) DeepLinks.Deliver(Encoding.UTF8.GetString(buffer, 0, read));
            }
            catch (OperationCanceledException) when (!_stop.IsCancellationRequested) { }
            catch (OperationCanceledException) { return; }
            catch (SocketException) { if (_stop.IsCancellationRequested) return; }
            catch (ObjectDisposedException) { return; }
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _socket.Dispose();
        try { File.Delete(_path); }
        catch (IOException) { }
        _stop.Dispose();
    }
}
