/*
 * Serves the rewards tab, where every action ends in the same full picture of the tab. Handle
 * resolves the player first and lets the action table pick the entry. "get" goes straight to Get,
 * while the three tile actions pass through After, which runs the change and then calls Get. No
 * state is kept between calls beyond the database.
 */
using Glorantis.Backend.Data;
using Glorantis.Backend.Game;

namespace Glorantis.Backend.Functions.Prizes;

/// <summary>"GlorantisAndroid-rewards": the rewards tab's tiles with the player's progress today.</summary>
public sealed class RewardsFunction : FunctionHandler<RewardsRequest, RewardsResponse>
{
    public override string Name => "GlorantisAndroid-rewards";

    /// <summary>
    /// AdSeen already has the four parameters After expects; Claim and Buy also need the lobby
    /// rules, so lambdas supply them.
    /// </summary>
    private static readonly ActionTable<RewardsRequest, RewardsResponse> Actions = new(new()
    {
        ["get"] = Get,
        ["adSeen"] = (request, player, ctx) => After(RewardsTab.AdSeen, request, player, ctx),
        ["claim"] = (request, player, ctx) => After((db, uid, id, now) => RewardsTab.Claim(db, uid, id, now, LobbyRules.Default), request, player, ctx),
        ["buy"] = (request, player, ctx) => After((db, uid, id, now) => RewardsTab.Buy(db, uid, id, now, LobbyRules.Default), request, player, ctx),
    });

    /// <summary>An action on one tile, answered with the whole tab as it stands after it.</summary>
    private static RewardsResponse After(Action<Db, string, string, DateTimeOffset> act, RewardsRequest request, Player player, FunctionContext ctx)
    {
        // Checked before anything is touched, so a call without a tile ID changes nothing.
        if (string.IsNullOrEmpty(request.rewardID)) throw new FunctionError("Missing rewardID");
        LobbyPlayers.Ensure(ctx.Db, player.Uid, ctx.Now, LobbyRules.Default);
        act(ctx.Db, player.Uid, request.rewardID, ctx.Now);
        // Get reads the database again after the act, so tiles, gems and lifelines show its
        // effect; if the act throws, no reply is built.
        return Get(request, player, ctx);
    }

    protected override RewardsResponse Handle(RewardsRequest request, FunctionContext ctx) =>
        Actions.Run(request.action, request, ctx.RequirePlayer(request.UID), ctx);

    private static RewardsResponse Get(RewardsRequest request, Player player, FunctionContext ctx)
    {
        var rules = LobbyRules.Default;
        var db = ctx.Db;
        LobbyPlayers.Ensure(db, player.Uid, ctx.Now, rules);
        var (rewards, big) = RewardsTab.State(db, player.Uid, ctx.Now);
        // gems is an int on the wire, so the balance is clamped before the cast: 3,000,000,000
        // would go out as 2,147,483,647 instead of wrapping to a negative number.
        return new RewardsResponse
        {
            rewards = rewards,
            gems = (int)Math.Clamp(Diamonds.Balance(db, player.Uid), int.MinValue, int.MaxValue),
            lifelines = [.. Lifelines.Stock(db, player.Uid, rules)],
            nextRefresh = Schedule.Ms(RewardsTab.NextRefresh(ctx.Now)),
            claimedBigReward = rewards.claimedBigReward,
            bigReward = big,
        };
    }
}
