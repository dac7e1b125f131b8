/*
 * Filters log text and passes it to the engine's log. Debug.Log tests the global switch, then the
 * muted prefixes, then the level, where OnDevice and EnableAllLogs decide about the two quiet
 * levels. DebugDev goes around these settings and writes straight to the engine.
 */
using Glorantis.Engine;

namespace Halvo
{
    public enum LogLevel { Message = 0, Info = 1, ErrorEditorOnly = 2, Warning = 3, Error = 4 }

    /// <summary>The framework's levelled log with a global switch and muted prefixes.</summary>
    public static class Debug
    {
        /// <summary>
        /// Tested first, so it wins over EnableAllLogs and silences errors as well.
        /// </summary>
        public static bool DisableAllLogs;
        public static bool EnableAllLogs;
        public static List<string> mutedPrefixes = new();

        /// <summary>On a phone build quiet levels need <see cref="EnableAllLogs"/>; elsewhere everything is written.</summary>
        public static bool OnDevice = Platform.IsMobile;

        public static void Log(object message, LogLevel level = LogLevel.Message, object context = null)
        {
            if (DisableAllLogs) return;
            var text = message?.ToString() ?? "Null";
            // A muted prefix drops the message at every level, errors included: "V:Event" mutes
            // "V:Event - Transition". Empty prefixes are skipped because every text starts with
            // one.
            foreach (var prefix in mutedPrefixes)
                if (!string.IsNullOrEmpty(prefix) && text.StartsWith(prefix, StringComparison.Ordinal)) return;

            switch (level)
            {
                case LogLevel.Message:
                    if (!OnDevice || EnableAllLogs) Glorantis.Engine.Log.Message(text);
                    break;
                case LogLevel.Info:
                    if (!OnDevice || EnableAllLogs) Glorantis.Engine.Log.Message("<color=cyan>" + text + "</color>");
                    break;
                case LogLevel.ErrorEditorOnly:
                    // On a phone this level is lowered to a warning, not dropped.
                    if (OnDevice) Glorantis.Engine.Log.Warning(text); else Glorantis.Engine.Log.Error(text);
                    break;
                case LogLevel.Warning:
                    Glorantis.Engine.Log.Warning(text);
                    break;
                // Takes Error and also any number cast to LogLevel that has no name.
                default:
                    Glorantis.Engine.Log.Error(text);
                    break;
            }
        }

        internal static void ResetForTests()
        {
            DisableAllLogs = false;
            EnableAllLogs = false;
            mutedPrefixes = new List<string>();
            OnDevice = Platform.IsMobile;
        }
    }
}

namespace Glorantis
{
    /// <summary>The thin plain logger.</summary>
    public static class DebugDev
    {
        public static void Log(object message) => Glorantis.Engine.Log.Message(message?.ToString() ?? "Null");
        public static void LogError(object message) => Glorantis.Engine.Log.Error(message?.ToString() ?? "Null");
    }
}
