/*
 * Answers with the reminder list from a JSON file beside the program, stamped with the current
 * time in Unix seconds.
 */
using System.Text.Json;

namespace Glorantis.Backend.Functions.Messages;

/// <summary>"Framework-Notifications": the local reminders the game may schedule, from the shipped data file.</summary>
public sealed class Notifications : FunctionHandler<BasePayload, ScheduledNotifications>
{
    public const string FileName = "notifications.json";

    /// <summary>
    /// Read on first use and kept for the life of the process, so an edited file takes effect after
    /// a restart.
    /// </summary>
    private static readonly Lazy<string> Shipped = new(() => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Data", "Notifications", FileName)));

    public override string Name => "Framework-Notifications";

    public override bool ReadsFirst => true;

    protected override ScheduledNotifications Handle(BasePayload request, FunctionContext ctx)
    {
        ctx.RequirePlayer(request.UID);
        // The text is parsed anew per call, giving each reply its own list; a JSON null becomes an
        // empty one.
        return new ScheduledNotifications
        {
            notifications = JsonSerializer.Deserialize<List<NotificationConfig>>(Shipped.Value, BackendJson.Options) ?? [],
            InitTime = ctx.Now.ToUnixTimeSeconds(),
        };
    }
}
