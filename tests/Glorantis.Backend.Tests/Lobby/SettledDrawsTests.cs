/*
 * Sets up a store with draws in a chosen state and asks for a player's draw states twice, through
 * Draws.SettledStates and through Draws.States. When the set-up leaves nothing to run or open,
 * both answers must serialize to the same text; otherwise SettledStates must return null. The rows
 * are committed before either question is asked.
 */
using Glorantis.Backend.Data;
using Glorantis.Backend.Game;

namespace Glorantis.Backend.Tests.Lobby;

/// <summary>
/// The read-only form of the lobby's draws: it must answer exactly what the writing form answers, and give up
/// whenever the writing form would have had to run or open a draw first.
/// </summary>
public sealed class SettledDrawsTests : IDisposable
{
    private static readonly DateTimeOffset Noon = new(2026, 3, 2, 12, 0, 0, TimeSpan.Zero);
    /// <summary>
    /// xUnit builds a new instance for each case, so the random name gives each its own database
    /// folder and no rows carry over.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "glorantis-settled-test-" + Guid.NewGuid().ToString("N"));
    private readonly Store _store;

    public SettledDrawsTests()
    {
        _store = new Store(_folder);
        _store.Migrate();
    }

    public void Dispose()
    {
        // Connections are released first because an open database file can block the deletion. A
        // folder that still cannot be removed does not fail the test.
        _store.ReleaseConnections();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// The texts are more than labels: the test looks for words in them to decide which rows to
    /// write, so rewording one changes its set-up.
    /// </summary>
    public static TheoryData<string, bool> Cases => new()
    {
        { "every coming issue open", true },
        { "every coming issue open, tickets in two", true },
        { "every coming issue open, yesterday's drawn", true },
        { "nothing open yet", false },
        { "one coming issue missing", false },
        { "every coming issue open, yesterday's still open", false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ItAnswersAsTheWritingFormDoesOrGivesUp(string setup, bool settled)
    {
        var rules = LobbyRules.Default;
        var yesterday = Noon.AddDays(-1);
        using (var db = _store.Begin())
        {
            // "nothing open yet" starts with neither word, so its store stays without draws.
            if (setup.StartsWith("every", StringComparison.Ordinal) || setup.StartsWith("one", StringComparison.Ordinal))
                Draws.EnsureOpen(db, Noon, rules);
            if (setup.Contains("tickets", StringComparison.Ordinal))
            {
                Draws.AddTickets(db, "p1", "gold", 3, Noon);
                Draws.AddTickets(db, "p1", "all", 4, Noon);
                Draws.AddTickets(db, "p2", "gold", 9, Noon);
            }
            if (setup.Contains("yesterday", StringComparison.Ordinal)) Draws.EnsureOpen(db, yesterday, rules);
            // Marks just the issues due before noon today as done, so none is waiting to be run.
            // The case without "drawn" leaves them open, and that must yield null.
            if (setup.Contains("drawn", StringComparison.Ordinal)) db.Execute("UPDATE draws SET state = 'done' WHERE draw_utc < $noon", ("$noon", Db.Utc(Noon)));
            if (setup.StartsWith("one", StringComparison.Ordinal)) db.Execute("DELETE FROM draws WHERE draw = 'ruby'");
            db.Transaction!.Commit();
        }

        // SettledStates is asked first, so that nothing States runs or opens can turn a null into
        // an answer.
        var read = _store.Read(db => Draws.SettledStates(db, "p1", Noon, rules));
        var written = _store.Read(db => Draws.States(db, "p1", Noon, rules));

        if (!settled)
        {
            Assert.Null(read);
            return;
        }
        Assert.NotNull(read);
        // Comparing the JSON covers every serialized field and the order of the draws, without
        // needing equality on the state type.
        Assert.Equal(BackendJson.Serialize(written), BackendJson.Serialize(read));
        // The nine gold tickets of p2 must stay out of p1's answer: gold shows 3, not 12.
        if (setup.Contains("tickets", StringComparison.Ordinal))
            Assert.Equal([("gold", 3), ("all", 4)], read.Where(s => s.tickets > 0).Select(s => (s.id, s.tickets)));
    }
}
