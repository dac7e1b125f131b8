using Glorantis.Engine;

namespace Glorantis.StandIns
{
    /// <summary>
    /// Stands in for the phone's share sheet, which a desktop lacks: the shared text goes to the clipboard and a
    /// notice says so. <see cref="notice"/> shows that notice (the scene binds it).
    /// </summary>
    public static class ShareSheet
    {
        public const string CopiedNotice = "shareCopied";

        public static Action<string> notice;
        public static string LastText { get; private set; }
        public static string LastSubject { get; private set; }
        public static string LastMimeType { get; private set; }

        static ShareSheet()
        {
            Scene.Destroyed += Reset;
        }

        public static void Share(string text, string mimeType, string subject)
        {
            LastText = text;
            LastMimeType = mimeType;
            LastSubject = subject;
            Platform.Clipboard.SetText(text ?? "");
            notice?.Invoke(CopiedNotice);
        }

        public static void Reset()
        {
            notice = null;
            LastText = LastSubject = LastMimeType = null;
        }
    }
}
