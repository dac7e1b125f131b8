using Glorantis.Backend.Data;
using Glorantis.Backend.Game;

namespace Glorantis.Backend.Functions.Lobby;

/// <summary>
/// "GlorantisAndroid-getState": the player's server-owned state for the lobby. Runs any ticket draw whose
/// time has passed first, so every reply shows settled draws; a win is paid as it is drawn and told once.
/// </summary>
public sealed class GetState : FunctionHandler<GetStateRequest, GetStateResponse>
{
    public override string Name => "GlorantisAndroid-getState";

    // Settled draws and a made lobby row leave nothing to write on most calls.
    public override bool ReadsFirst => true;

    protected override GetStateResponse Handle(GetStateRequest request, FunctionContext ctx)
    {
        var rules = LobbyRules.Default;
        var db = ctx.Db;
        var player = ctx.RequirePlayer(request.UID);
        var lobby = LobbyPlayers.Ensure(db, player.Uid, ctx.Now, rules);

        // Clearing covers the results the player was shown, not those of draws this call is about to run.
        if (request.clearDrawResults)
        {
            Draws.ClearResults(db, player.Uid);
            lobby = LobbyPlayers.Ensure(db, player.Uid, ctx.Now, rules);
        }
        // A read snapshot takes the draws in one statement and stops where a draw would have to be run or opened.
        var settled = db.ReadOnly ? Draws.SettledStates(db, player.Uid, ctx.Now, rules) ?? throw new NeedsWriter() : null;
        if (settled is null)
        {
            Draws.RunDue(db, ctx.Now, ctx.Random);
            Draws.EnsureOpen(db, ctx.Now, rules);
        }

        // Within a read snapshot the player's row read at the door is still the row; a write may have moved it.
        var level = Levels.Report(db, lobby, rules, db.ReadOnly ? player : null);
        var wins = Draws.TakeWins(db, player.Uid, ctx.Now);

        var highScores = new HighScores();
        foreach (var (ladder, score) in HighScoreTable.Of(db, player.Uid)) highScores.Set(ladder, score);

        var buyBacks = new Dictionary<string, BuyBackInfo>(StringComparer.Ordinal);
        foreach (var run in LadderRuns.LatestLost(db, player.Uid))
            buyBacks[run.Ladder] = new BuyBackInfo { player = run.LevelIndex, opponent = run.OpponentIndex };

        return new GetStateResponse
        {
            draws = settled ?? Draws.States(db, player.Uid, ctx.Now, rules),
            diamonds = db.ReadOnly ? player.Diamonds : Diamonds.Balance(db, player.Uid),
            prizesRefresh = Schedule.Ms(Draws.NextDrawTime(ctx.Now)),
            highScores = highScores,
            drawResults = Draws.Results(db, lobby, ctx.Services),
            drawWinner = wins.Count > 0,
            winningDraws = [.. wins],
            lifelines = Lifelines.Stock(db, player.Uid, rules),
            leaderboardWin = new LeaderboardWin(),
            buyBackInfo = buyBacks,
            levelInfo = level,
        };
    }
}
