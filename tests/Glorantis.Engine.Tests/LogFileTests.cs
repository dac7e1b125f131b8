/*
 * Checks the log file against a real folder: what a line holds, how the previous file is kept
 * under ".1", and what happens when the folder can't be made. Log is static and writes to the file
 * only between LogFile.Start and the disposal of what it returns.
 */
namespace Glorantis.Engine.Tests;

public sealed class LogFileTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so each one gets its own folder, which Dispose
    /// deletes.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "glorantis-logs-" + Guid.NewGuid().ToString("N"));
    private string FilePath => Path.Combine(_dir, "logs", "glorantis.log");

    public LogFileTests() => Log.WriteToConsole = false;

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    [Fact]
    public void EveryLevelIsWrittenPlainAndTheLastRunIsKeptAside()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        File.WriteAllText(FilePath, "last run");
        using (LogFile.Start(FilePath))
        {
            Log.Message("<color=cyan>chatter</color>");
            Log.Warning("careful");
            Log.Error("broken");
        }
        Log.Message("after the file closed");

        var lines = File.ReadAllLines(FilePath);
        Assert.Equal(3, lines.Length);
        Assert.EndsWith(" chatter", lines[0]);
        Assert.EndsWith(" [warn] careful", lines[1]);
        Assert.EndsWith(" [error] broken", lines[2]);
        Assert.Equal("last run", File.ReadAllText(FilePath + ".1"));
    }

    [Fact]
    public void ALongRunStartsAFreshFileSoTwoFilesBoundTheLog()
    {
        using (LogFile.Start(FilePath, maxBytes: 1000))
            for (int i = 0; i < 500; i++) Log.Message($"line {i:D3} of a chatty run");

        long total = new FileInfo(FilePath).Length + new FileInfo(FilePath + ".1").Length;
        // 500 messages of 24 characters come to at least 12,000 bytes, so the file is replaced
        // many times. The extra 200 leaves room for lines that cross the limit.
        Assert.InRange(total, 1, 2 * 1000 + 200);
        Assert.EndsWith("line 499 of a chatty run", File.ReadAllLines(FilePath)[^1]);
    }

    [Fact]
    public void AFolderThatCannotBeMadeLeavesTheLogOnTheConsole()
    {
        Directory.CreateDirectory(_dir);
        // A file named "logs" blocks the folder of that name.
        File.WriteAllText(Path.Combine(_dir, "logs"), "a file where the folder should be");
        Assert.Null(LogFile.Start(FilePath));
        Log.Message("still fine");
    }
}
