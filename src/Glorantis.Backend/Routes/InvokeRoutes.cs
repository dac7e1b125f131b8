/*
 * Takes a signed function call from raw bytes to reply. The body is read and its signature
 * verified before the handler is looked up and the JSON parsed, so an unsigned caller gets a 403
 * and learns nothing about functions. The handler then runs against the store as a read, a planned
 * write or a full transaction, whichever its flags allow. Failures after the signature check are
 * answered with status 200 and an error header, except when the client has gone.
 */
using System.Text.Json;
using Glorantis.Backend.Data;
using Glorantis.Backend.Functions;
using Glorantis.Backend.Security;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Glorantis.Backend.Routes;

/// <summary>
/// The function-invoke API: signed POST of a JSON record, answered by the handler registered under the name.
/// Every failure of a function is an HTTP 200 error reply, as the client expects.
/// </summary>
internal static class InvokeRoutes
{
    public const string Service = "lambda";
    public const string PathPrefix = "/2015-03-31/functions/";

    public static void Map(IEndpointRouteBuilder routes) =>
        routes.MapPost(PathPrefix + "{name}/invocations", Invoke);

    private static async Task Invoke(HttpContext http)
    {
        var services = http.RequestServices;
        var ct = http.RequestAborted;
        var name = (string)http.Request.RouteValues["name"]!;
        var limits = services.GetRequiredService<BackendSettings>().Limits;
        // The size limit depends on the function name, because the event batch has its own
        // allowance.
        var body = await Replies.ReadBody(http.Request,
            name == "Framework-RecordEventBatch" ? limits.EventBatchBodyBytes : limits.FunctionBodyBytes, ct).ConfigureAwait(false);

        // The signature covers the target as the client sent it. The parsed path is already
        // decoded and may differ from it, so it serves only as the fallback.
        var rawTarget = http.Features.Get<IHttpRequestFeature>()?.RawTarget ?? http.Request.Path + http.Request.QueryString;
        var check = services.GetRequiredService<SigV4Verifier>().Verify(http.Request, rawTarget, body, Service);
        if (!check.Ok)
        {
            await Replies.AwsError(http, StatusCodes.Status403Forbidden, check.ErrorType!, check.Message!).ConfigureAwait(false);
            return;
        }

        var qualifier = http.Request.Query["Qualifier"].ToString();
        // Without a qualifier the header says $LATEST, while the context below receives null.
        http.Response.Headers["X-Amz-Executed-Version"] = qualifier.Length > 0 ? qualifier : "$LATEST";

        // The registry is a singleton built on first use, so an early call can wait here until the
        // handlers are made.
        if (!services.GetRequiredService<FunctionRegistry>().TryGet(name, out var handler))
        {
            await FunctionFailed(http, "Function not found: " + name, "ResourceNotFoundException").ConfigureAwait(false);
            return;
        }

        using var document = JsonInput.Parse(body, out var inputError);
        if (inputError is not null)
        {
            await FunctionFailed(http, inputError, "InvalidRequestContentException").ConfigureAwait(false);
            return;
        }

        var settings = services.GetRequiredService<BackendSettings>();
        // The caller's identity comes from the verified signature, not from the request body.
        using var ctx = new FunctionContext(name, qualifier.Length > 0 ? qualifier : null, body, check.IdentityId,
            services.GetRequiredService<Store>(), settings,
            services.GetRequiredService<IRandomSource>(), services.GetRequiredService<TimeProvider>(), services, ct);
        FunctionResult result;
        try
        {
            var root = document?.RootElement;
            // May run more than once for one request, first on a snapshot and again in the writer,
            // so it attaches the database it is given and repeats the ownership check each time.
            FunctionResult Call(Db db)
            {
                ctx.Attach(db);
                if (root is { } request)
                    PlayerOwnership.CheckRequest(request, handler.Scope, () => ctx.Db, check.IdentityId, settings.CheckPlayerOwnership,
                        ctx.PlayerChecked);
                // Handlers answer synchronously; the call runs inside its snapshot or its place in a write batch.
                return handler.HandleAsync(ctx).GetAwaiter().GetResult();
            }
            result = await Run(ctx.Store, handler, Call).ConfigureAwait(false);
            _ = result.Body; // serialised here, after the commit, where a failure is still this call's error
        }
        catch (FunctionError error)
        {
            await FunctionFailed(http, error.Message, error.ErrorType).ConfigureAwait(false);
            return;
        }
        catch (OperationCanceledException) when (ct.IsCancellationRequested)
        {
            // The client has disconnected, so there is nobody to reply to.
            return;
        }
        catch (Exception exception)
        {
            // The exception only: the body may carry tokens and the headers carry credentials.
            services.GetRequiredService<ILoggerFactory>().CreateLogger("Glorantis.Backend.Functions")
                .LogError(exception, "Function {Function} failed", handler.Name);
            await FunctionFailed(http, "Internal error", "InternalError").ConfigureAwait(false);
            return;
        }
        await Replies.Write(http, StatusCodes.Status200OK, result.Body).ConfigureAwait(false);
    }

    /// <summary>
    /// Tries the cheapest way first. A ReadsFirst handler that turns out to need the writer throws
    /// NeedsWriter, and the same call then starts over in a transaction. A handler with neither
    /// flag goes straight there, as does one whose planning returned null, because null doesn't
    /// match the tuple pattern.
    /// </summary>
    private static async Task<FunctionResult> Run(Store store, IFunctionHandler handler, Func<Db, FunctionResult> call)
    {
        if (handler.ReadsFirst)
        {
            try { return store.Read(call); }
            catch (NeedsWriter) { }
        }
        else if (handler.PlansWrites && Planned(store, call) is var (result, plan))
        {
            // Nothing to write: the snapshot's answer is a read's answer.
            if (plan.Count == 0) return result;
            // The planned result goes along with the plan, and the call itself too.
            return await store.ReplayAsync(plan, result, call).ConfigureAwait(false);
        }
        return await store.InTransactionAsync(call).ConfigureAwait(false);
    }

    // A refusal is decided again by the writer, on the rows as they stand when it runs.
    private static (FunctionResult Result, WritePlan Plan)? Planned(Store store, Func<Db, FunctionResult> call)
    {
        try
        {
            var result = store.Plan(call, out var plan);
            return (result, plan);
        }
        catch (NeedsWriter) { return null; }
        catch (FunctionError) { return null; }
    }

    /// <summary>
    /// The header is what marks the reply as a failure, since the status is 200. An unexpected
    /// exception gives {"errorMessage":"Internal error","errorType":"InternalError"}.
    /// </summary>
    private static Task FunctionFailed(HttpContext http, string message, string errorType)
    {
        http.Response.Headers["X-Amz-Function-Error"] = "Unhandled";
        var body = JsonSerializer.Serialize(new Dictionary<string, string> { ["errorMessage"] = message, ["errorType"] = errorType });
        return Replies.Write(http, StatusCodes.Status200OK, body);
    }
}
