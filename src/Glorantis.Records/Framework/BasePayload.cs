namespace Glorantis
{
    /// <summary>The game's base request record. The client sets <see cref="UID"/> from its account as it builds each record.</summary>
    public class BasePayload
    {
        public string gameName = "glorantisandroid";
        public string UID;
    }

    /// <summary>The empty reply of a call that only needs to succeed.</summary>
    public sealed class Ack
    {
        public static readonly Ack Instance = new();
    }
}
