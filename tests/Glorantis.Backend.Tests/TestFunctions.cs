/*
 * Gives the dispatcher small handlers with outcomes known beforehand: an echoed request, an
 * expected error, an unexpected exception, a body of the test's choosing, and a database write
 * that can fail afterwards. Tests call them by Name like the game's functions, and
 * TestFunctions.All supplies the set to register.
 */
using Glorantis.Backend.Data;
using Glorantis.Backend.Functions;

namespace Glorantis.Backend.Tests;

// Fixture functions that exercise the dispatch, not game rules.
public sealed class EchoRequest
{
    public string? UID;
    public string? text;
    public int number;
}

public sealed class EchoResponse
{
    public string? UID;
    public string? text;
    public int number;
    public string? qualifier;
    public string? identity;
    /// <summary>
    /// EchoFunction leaves this unset, so a reply shows how a null field is written.
    /// </summary>
    public string? nothing;
}

public sealed class EchoFunction : FunctionHandler<EchoRequest, EchoResponse>
{
    public override string Name => "Test-echo";

    protected override EchoResponse Handle(EchoRequest request, FunctionContext ctx) => new()
    {
        UID = request.UID,
        text = request.text,
        number = request.number,
        qualifier = ctx.Qualifier,
        identity = ctx.IdentityId,
    };
}

public sealed class FailFunction : FunctionHandler<EchoRequest, EchoResponse>
{
    public override string Name => "Test-fail";

    protected override EchoResponse Handle(EchoRequest request, FunctionContext ctx) => throw new FunctionError("No tickets left");
}

public sealed class CrashFunction : IFunctionHandler
{
    public string Name => "Test-crash";

    /// <summary>
    /// Throws before any Task exists, so the exception comes out of the call itself and not out of
    /// awaiting its result.
    /// </summary>
    public Task<FunctionResult> HandleAsync(FunctionContext ctx) => throw new InvalidOperationException("secret detail");
}

public sealed class RawRequest { public string body = ""; }

/// <summary>Answers with whatever body text it is asked for.</summary>
public sealed class RawFunction : FunctionHandler<RawRequest, FunctionResult>
{
    public override string Name => "Test-raw";

    protected override FunctionResult Handle(RawRequest request, FunctionContext ctx) => FunctionResult.Raw(request.body);
}

public sealed class GrantRequest
{
    public string? UID;
    public int diamonds;
    /// <summary>
    /// Makes the function fail once its update has run, to show whether the transaction takes the
    /// write back.
    /// </summary>
    public bool failAfterWrite;
}

public sealed class GrantResponse { public long diamonds; public long dbid; }

/// <summary>Adds diamonds to a known player inside the call's transaction.</summary>
public sealed class GrantFunction : AsyncFunctionHandler<GrantRequest, GrantResponse>
{
    public override string Name => "Test-grant";

    protected override async Task<GrantResponse> Handle(GrantRequest request, FunctionContext ctx)
    {
        var player = ctx.RequirePlayer(request.UID);
        // Forces a real suspension, so the transaction must survive an await before the write.
        await Task.Yield();
        ctx.Db.Execute("UPDATE players SET diamonds = diamonds + $d WHERE uid = $uid", ("$d", request.diamonds), ("$uid", player.Uid));
        if (request.failAfterWrite) throw new FunctionError("Changed my mind");
        // The player is read again because the earlier record predates the update: 100 diamonds
        // and a grant of 50 must answer 150.
        return new GrantResponse { diamonds = Players.Find(ctx.Db, player.Uid)!.Diamonds, dbid = player.Dbid };
    }
}

public static class TestFunctions
{
    public static IFunctionHandler[] All =>
        [new EchoFunction(), new FailFunction(), new CrashFunction(), new RawFunction(), new GrantFunction()];
}
