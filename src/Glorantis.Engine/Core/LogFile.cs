using System.Globalization;
using System.Text;

namespace Glorantis.Engine;

/// <summary>
/// The whole log, every level, as plain lines with time and level, in one file. The previous run's file is
/// kept beside it as ".1"; when a run writes more than <see cref="MaxBytes"/> the file moves there too, so two
/// files bound what the log ever holds.
/// </summary>
public sealed class LogFile : IDisposable
{
    public const long DefaultMaxBytes = 8L * 1024 * 1024;

    private readonly object _gate = new();
    private readonly string _path;
    private StreamWriter? _writer;
    private long _written;

    private LogFile(string path, long maxBytes)
    {
        _path = path;
        MaxBytes = maxBytes;
    }

    public string FilePath => _path;
    public long MaxBytes { get; }

    /// <summary>Starts a fresh file (the last one kept as ".1") and writes every log line to it until disposed; null when the folder cannot be written.</summary>
    public static LogFile? Start(string path, long maxBytes = DefaultMaxBytes)
    {
        var file = new LogFile(Path.GetFullPath(path), maxBytes);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(file._path)!);
            file.Rotate();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The log file {path} could not be opened ({e.Message}); the log goes to the console only.");
            return null;
        }
        Log.LineWritten += file.Write;
        return file;
    }

    private void Rotate()
    {
        _writer?.Dispose();
        _writer = null;
        if (File.Exists(_path)) File.Move(_path, _path + ".1", overwrite: true);
        var stream = new FileStream(_path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        _writer = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
        _written = 0;
    }

    private void Write(LogType type, string text)
    {
        var line = DateTime.UtcNow.ToString("HH:mm:ss.fff", CultureInfo.InvariantCulture)
                   + type switch { LogType.Warning => " [warn] ", LogType.Error => " [error] ", _ => " " }
                   + ConsoleLog.PlainText(text);
        lock (_gate)
        {
            if (_writer == null) return;
            try
            {
                if (_written > MaxBytes) Rotate();
                _writer!.WriteLine(line);
                _written += Encoding.UTF8.GetByteCount(line) + 1;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A full disk stops the file, never the game; the console still has the warnings.
                _writer?.Dispose();
                _writer = null;
            }
        }
    }

    public void Dispose()
    {
        Log.LineWritten -= Write;
        lock (_gate)
        {
            _writer?.Dispose();
            _writer = null;
        }
    }
}
