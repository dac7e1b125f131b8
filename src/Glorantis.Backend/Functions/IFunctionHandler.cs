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

    Task<FunctionResult> HandleAsync(FunctionContext ctx);
}

/// <summary>The JSON text a function answers with.</summary>
public sealed class FunctionResult
{
    private FunctionResult(string body) => Body = body;

    public string Body { get; }

    public static FunctionResult Json(object? value) =>
        value as FunctionResult ?? new FunctionResult(BackendJson.Serialize(value));

    /// <summary>The body exactly as given, JSON or not.</summary>
    public static FunctionResult Raw(string text) => new(text);

    public static readonly FunctionResult Null = new("null");
}
