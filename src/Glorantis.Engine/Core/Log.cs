namespace Glorantis.Engine;

public enum LogType { Message, Warning, Error }

/// <summary>The engine log: plain, warning and error lines, to the console and any listener.</summary>
public static class Log
{
    public static event Action<LogType, string>? LineWritten;
    /// <summary>Raised for every exception logged, with its context, so a test host can fail on one it did not expect.</summary>
    public static event Action<Exception, string>? ExceptionLogged;
    public static bool WriteToConsole { get; set; } = true;

    public static void Message(string text) => Write(LogType.Message, text);
    public static void Warning(string text) => Write(LogType.Warning, text);
    public static void Error(string text) => Write(LogType.Error, text);

    public static void Exception(Exception e, string context)
    {
        Write(LogType.Error, context + ": " + e.GetType().Name + ": " + e.Message + Environment.NewLine + e.StackTrace);
        ExceptionLogged?.Invoke(e, context);
    }

    private static void Write(LogType type, string text)
    {
        if (WriteToConsole && ConsoleLog.Line(type, text, ConsoleLog.Minimum) is { } line)
        {
            if (type == LogType.Error) Console.Error.WriteLine(line); else Console.Out.WriteLine(line);
        }
        LineWritten?.Invoke(type, text);
    }
}
