using Glorantis.Backend.Security;

namespace Glorantis.Backend.Functions;

/// <summary>
/// A function that reads one request record and answers with one reply record.
/// Return a <see cref="FunctionResult"/> as the reply to send a body of your own.
/// </summary>
/// <example>
/// <code>
/// public sealed class GetState : FunctionHandler&lt;StateRequest, StateResponse&gt;
/// {
///     public override string Name => "GlorantisAndroid-getState";
///     protected override StateResponse Handle(StateRequest request, FunctionContext ctx)
///     {
///         var player = ctx.RequirePlayer(request.UID);
///         return new StateResponse { diamonds = player.Diamonds };
///     }
/// }
/// </code>
/// </example>
public abstract class FunctionHandler<TRequest, TResponse> : IFunctionHandler where TRequest : class
{
    public abstract string Name { get; }

    public virtual PlayerScope Scope => PlayerScope.Uid;

    public virtual bool ReadsFirst => false;

    public virtual bool PlansWrites => false;

    protected abstract TResponse Handle(TRequest request, FunctionContext ctx);

    public Task<FunctionResult> HandleAsync(FunctionContext ctx) =>
        Task.FromResult(FunctionResult.Json(Handle(ctx.Read<TRequest>(), ctx)));
}

/// <summary>The asynchronous form of <see cref="FunctionHandler{TRequest,TResponse}"/>.</summary>
public abstract class AsyncFunctionHandler<TRequest, TResponse> : IFunctionHandler where TRequest : class
{
    public abstract string Name { get; }

    public virtual PlayerScope Scope => PlayerScope.Uid;

    protected abstract Task<TResponse> Handle(TRequest request, FunctionContext ctx);

    public async Task<FunctionResult> HandleAsync(FunctionContext ctx) =>
        FunctionResult.Json(await Handle(ctx.Read<TRequest>(), ctx).ConfigureAwait(false));
}
