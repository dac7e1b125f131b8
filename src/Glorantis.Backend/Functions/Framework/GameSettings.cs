using Glorantis.Backend.Data.Rules;
using Glorantis.Backend.Security;

namespace Glorantis.Backend.Functions.Framework;

/// <summary>
/// "GameSettings": the game rules, the same document for every caller. The client fetches them before
/// its init checks, so the player may not exist yet; the request is not even read.
/// </summary>
public sealed class GameSettings : IFunctionHandler
{
    private readonly FunctionResult _reply = FunctionResult.Raw(GameRulesDocument.Default.Json);

    public string Name => "GameSettings";

    public PlayerScope Scope => PlayerScope.None;

    public Task<FunctionResult> HandleAsync(FunctionContext ctx) => Task.FromResult(_reply);
}
