/*
 * Checks the player and the requested board type, then leaves the ranking to Leaderboard.Board.
 */
using Glorantis.Backend.Game;

namespace Glorantis.Backend.Functions.Social;

/// <summary>"Framework-Leaderboard": the week's board of questions answered, the caller's place and the week's end.</summary>
public sealed class LeaderboardFunction : FunctionHandler<LeaderBoardPayload, LeaderBoardResponse>
{
    public const string Answers = "answers";

    public override string Name => "Framework-Leaderboard";

    public override bool ReadsFirst => true;

    protected override LeaderBoardResponse Handle(LeaderBoardPayload request, FunctionContext ctx)
    {
        var player = ctx.RequirePlayer(request.UID);
        // The match is exact and case-sensitive, so "Answers" or a missing type is refused rather
        // than falling back to this board.
        if (request.leaderboardType != Answers) throw new FunctionError("Unknown leaderboard type; expected " + Answers);
        return Leaderboard.Board(ctx.Db, player.Uid, ctx.Now, ctx.Services);
    }
}
