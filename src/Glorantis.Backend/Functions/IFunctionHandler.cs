using Glorantis.Backend.Security;

namespace Glorantis.Backend.Functions;

/// <summary>One backend function, answered under its <see cref="Name"/>.</summary>
public interface IFunctionHandler
{
    string Name { get; }

    /// <summary>Which players the request names; the dispatch refuses a call naming another identity's player.</summary>
    PlayerScope Scope => PlayerScope.Uid;

    /// <summary>
    /// Whether the call usually only reads: it is first run in a read snapshot beside the writers, and run
    /// again as a write only when it turns out to write or draw.
    /// </summary>
    bool ReadsFirst => false;

    /// <summary>
    /// Whether the call may read and decide in a snapshot beside the writer, with its writes held back and replayed
    /// in a write batch, so the batch only pays for the writes. It suits a call whose writes are guarded by
    /// <see cref="Data.Db.ExecuteIfUnchanged"/> on what it read, whose logic needs no write's count and which
    /// never reads back its own writes. When a guard fails the call runs again as an ordinary write.
    /// </summary>
    bool PlansWrites => false;

    Task<FunctionResult> HandleAsync(FunctionContext ctx);
}

/// <summary>The JSON text a function answers with.</summary>
public sealed class FunctionResult
{
    private readonly object? _value;
    private string? _body;

    private FunctionResult(string body) => _body = body;

    private FunctionResult(object? value, bool _) => _value = value;

    // Written when the reply is sent, so a call in a write batch does not hold the writer while it is serialised.
    public string Body => _body ??= BackendJson.Serialize(_value);

    public static FunctionResult Json(object? value) =>
        value as FunctionResult ?? new FunctionResult(value, false);

    /// <summary>The body exactly as given, JSON or not.</summary>
    public static FunctionResult Raw(string text) => new(text);

    public static readonly FunctionResult Null = new("null");
}
