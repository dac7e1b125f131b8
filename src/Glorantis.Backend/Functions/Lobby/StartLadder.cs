using Glorantis.Backend.Game;

namespace Glorantis.Backend.Functions.Lobby;

/// <summary>
/// "GlorantisAndroid-startLadder": opens a run of a ladder of the rules for the player, at its first
/// question, for the quiz to play. A ladder above the player's level is refused.
/// </summary>
public sealed class StartLadder : FunctionHandler<StartLadderRequest, StartLadderResponse>
{
    public override string Name => "GlorantisAndroid-startLadder";

    protected override StartLadderResponse Handle(StartLadderRequest request, FunctionContext ctx)
    {
        var rules = LobbyRules.Default;
        var db = ctx.Db;
        var player = ctx.RequirePlayer(request.UID);
        var ladder = rules.Ladder(request.ladder) ?? throw new FunctionError("Unknown ladder");
        LobbyPlayers.Ensure(db, player.Uid, ctx.Now, rules);
        var level = Levels.Settle(db, player.Uid, rules);
        if (level < ladder.RequiredLevel)
            throw new FunctionError($"Reach level {ladder.RequiredLevel} to play this ladder");

        LadderRuns.Start(db, player.Uid, ladder.Id, ctx.Now);
        return new StartLadderResponse
        {
            gems = (int)Math.Clamp(Diamonds.Balance(db, player.Uid), int.MinValue, int.MaxValue),
            tokens = 0,
            currentQuestionPlayer = 0,
            currentQuestionOpponent = 0,
        };
    }
}
