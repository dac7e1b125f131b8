using Glorantis.Backend.Data;

namespace Glorantis.Backend.Functions;

/// <summary>
/// The operations of a function whose request names one in its <c>action</c>, one method each, so a new action
/// is a new row rather than a new branch. An action the table lacks, or none, is refused with the actions it knows.
/// </summary>
/// <example>
/// <code>
/// private static readonly ActionTable&lt;LottoRequest, LottoResponse&gt; Actions = new(new()
/// {
///     ["get"] = Get,
/// }, notYet: ["add", "claim", "adSeen"]);
/// </code>
/// </example>
public sealed class ActionTable<TRequest, TResponse>
{
    private const int EchoedLength = 40;

    private readonly Dictionary<string, Func<TRequest, Player, FunctionContext, TResponse>> _operations;

    /// <param name="notYet">Actions of the game this backend does not play yet: refused as not available, not as unknown.</param>
    public ActionTable(Dictionary<string, Func<TRequest, Player, FunctionContext, TResponse>> operations, params string[] notYet)
    {
        _operations = new(operations, StringComparer.Ordinal);
        foreach (var action in notYet) _operations.Add(action, static (_, _, _) => throw NotYet.Error());
    }

    public IReadOnlyCollection<string> Actions => _operations.Keys;

    public TResponse Run(string? action, TRequest request, Player player, FunctionContext ctx)
    {
        if (string.IsNullOrEmpty(action)) throw new FunctionError("Missing action; expected " + Known());
        if (!_operations.TryGetValue(action, out var operation))
        {
            var echoed = action.Length > EchoedLength ? action[..EchoedLength] + "..." : action;
            throw new FunctionError($"Unknown action \"{echoed}\"; expected {Known()}");
        }
        return operation(request, player, ctx);
    }

    private string Known() => string.Join(", ", _operations.Keys);
}
