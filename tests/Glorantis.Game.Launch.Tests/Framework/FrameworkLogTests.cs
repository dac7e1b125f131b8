/*
 * Checks which lines Halvo.Debug.Log passes on to the engine log, and with what type and text.
 * Each test sets static switches, logs something and then inspects what Capture gathered from
 * Log.LineWritten. The switches and the event outlive a test, so the constructor and Dispose reset
 * and unhook them around each case; xUnit builds a new instance, and so an empty list, for each
 * one.
 */
using Glorantis.Engine;
using Halvo;
using Xunit;

namespace Glorantis.Tests.Framework
{
    public sealed class FrameworkLogTests : IDisposable
    {
        private readonly List<(LogType type, string text)> _lines = new();

        public FrameworkLogTests()
        {
            GameStatics.ResetAll();
            Glorantis.Engine.Log.LineWritten += Capture;
        }

        public void Dispose()
        {
            // Left subscribed, the static event would keep this instance alive and go on adding
            // lines to its list.
            Glorantis.Engine.Log.LineWritten -= Capture;
            GameStatics.ResetAll();
        }

        private void Capture(LogType t, string s) => _lines.Add((t, s));

        [Theory]
        // on device, enable all, level, expected type (null = dropped), expected text
        [InlineData(false, false, LogLevel.Message, LogType.Message, "hi")]
        [InlineData(false, false, LogLevel.Info, LogType.Message, "<color=cyan>hi</color>")]
        [InlineData(false, false, LogLevel.ErrorEditorOnly, LogType.Error, "hi")]
        [InlineData(true, false, LogLevel.Message, null, null)]
        [InlineData(true, false, LogLevel.Info, null, null)]
        [InlineData(true, true, LogLevel.Info, LogType.Message, "<color=cyan>hi</color>")]
        [InlineData(true, false, LogLevel.ErrorEditorOnly, LogType.Warning, "hi")]
        [InlineData(true, false, LogLevel.Warning, LogType.Warning, "hi")]
        [InlineData(true, false, LogLevel.Error, LogType.Error, "hi")]
        public void LevelsFollowThePlatformAndSwitch(bool onDevice, bool enableAll, LogLevel level, LogType? type, string text)
        {
            Halvo.Debug.OnDevice = onDevice;
            Halvo.Debug.EnableAllLogs = enableAll;
            Halvo.Debug.Log("hi", level);
            // Assert.Single also fails on a second line. On a device, ErrorEditorOnly must give
            // exactly one Warning reading "hi".
            if (type == null) Assert.Empty(_lines);
            else Assert.Equal((type.Value, text), Assert.Single(_lines));
        }

        [Fact]
        public void DisabledOrMutedLinesAreDropped()
        {
            // Set before the two calls below, so a line of theirs that starts with "V:" must
            // already be dropped.
            Halvo.Debug.mutedPrefixes.Add("V:");
            HalvoEvents.RecordTransition("Lobby");
            HalvoCommon.SetAWSQualifier("live");
            Halvo.Debug.Log("kept", LogLevel.Error);
            // Turned on between two Error lines, so the same level is seen first kept and then
            // dropped.
            Halvo.Debug.DisableAllLogs = true;
            Halvo.Debug.Log("dropped", LogLevel.Error);
            // The bus still warns about missing device and account info: those lines are not muted.
            Assert.DoesNotContain(_lines, l => l.text.StartsWith("V:", StringComparison.Ordinal));
            Assert.Contains(_lines, l => l.text == "kept");
            Assert.DoesNotContain(_lines, l => l.text == "dropped");
        }
    }
}
