/*
 * Starts a temporary local backend with one echo handler, points the game's client at it and times
 * two kinds of request in turn. Each pass of the loop in Run makes one SignedCall, which ends only
 * when a Scene.Tick on this same thread has run the reply callback, and then one RawPost, which
 * blocks on HttpClient. The first passes are thrown away, and Percentile turns the kept
 * milliseconds into the printed figures.
 */
using System.Diagnostics;
using System.Text;
using Glorantis.Backend;
using Glorantis.Backend.Functions;
using Glorantis.Engine;

namespace Glorantis.Bench;

/// <summary>
/// A signed function call through the game's backend client, from the call to its main-thread callback,
/// against a raw unsigned POST to the same server, interleaved in one run. Reports p50 and p99 of each.
/// </summary>
public static class InvokeBenchmark
{
    public sealed class Ping { public string UID = "bench"; public int n; }
    public sealed class Pong { public int n; }

    private sealed class PingHandler : FunctionHandler<Ping, Pong>
    {
        /// <summary>
        /// Has to stay equal to the function name SignedCall passes, or the call no longer reaches
        /// this handler.
        /// </summary>
        public override string Name => "Bench-Ping";
        protected override Pong Handle(Ping request, FunctionContext ctx) => new() { n = request.n };
    }

    public static int Run(ReadOnlySpan<string> args)
    {
        int rounds = args.Length > 0 && int.TryParse(args[0], out var r) ? r : 2000;
        Log.WriteToConsole = false;
        var backend = LocalBackend.StartTemporaryAsync(extraHandlers: [new PingHandler()]).GetAwaiter().GetResult();
        try
        {
            BackendEndpoints.Current = BackendEndpoints.ForLocal(backend.BaseUrl, backend.Settings.IdentityPoolId);
            var scene = new Scene(new StopwatchClock());
            var aws = new GameObject("AWS").AddComponent<AWS>();
            using var raw = new HttpClient { BaseAddress = backend.BaseUrl };

            var signed = new List<double>(rounds);
            var plain = new List<double>(rounds);
            // With the default 2000 rounds this makes 2200 passes and keeps 2000 samples of each
            // kind, since passes 0 to 199 are skipped below.
            for (int i = 0; i < rounds + 200; i++)
            {
                double s = SignedCall(scene, aws, i);
                double p = RawPost(raw);
                if (i < 200) continue; // warm-up
                signed.Add(s);
                plain.Add(p);
            }
            scene.Destroy();

            double s50 = Percentile(signed, 0.5), p50 = Percentile(plain, 0.5);
            Console.WriteLine($"invoke: {rounds} calls each, interleaved");
            Console.WriteLine($"  signed call through the client  p50 {s50:0.000} ms  p99 {Percentile(signed, 0.99):0.000} ms");
            Console.WriteLine($"  raw unsigned POST               p50 {p50:0.000} ms  p99 {Percentile(plain, 0.99):0.000} ms");
            Console.WriteLine($"  p50 ratio signed / raw          {s50 / p50:0.00}");
            return 0;
        }
        finally
        {
            backend.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }

    private static double SignedCall(Scene scene, AWS aws, int n)
    {
        bool done = false;
        var sw = Stopwatch.StartNew();
        aws.CallLambdaFunctionWithTypedCallback<Pong>("Bench-Ping", new Ping { n = n }, (error, reply) =>
        {
            // A missing reply makes reply?.n null, which is unequal to every n, so it fails the
            // same check as an answer to a different call.
            if (error != null || reply?.n != n) throw new InvalidOperationException("bad reply: " + error);
            done = true;
        });
        // The frame loop drains replies; spin it as a game at full speed would.
        while (!done) scene.Tick();
        return sw.Elapsed.TotalMilliseconds;
    }

    private static double RawPost(HttpClient client)
    {
        // The clock starts before the body is built, so that cost is counted, as the building of
        // the Ping is in SignedCall.
        var sw = Stopwatch.StartNew();
        using var content = new StringContent("{\"UID\":\"bench\",\"gameName\":\"glorantisandroid\"}", Encoding.UTF8, "application/json");
        using var reply = client.PostAsync("live/geo", content).GetAwaiter().GetResult();
        reply.Content.ReadAsByteArrayAsync().GetAwaiter().GetResult();
        if (!reply.IsSuccessStatusCode) throw new InvalidOperationException("raw post failed");
        return sw.Elapsed.TotalMilliseconds;
    }

    private static double Percentile(List<double> values, double q)
    {
        var sorted = values.ToArray();
        Array.Sort(sorted);
        // For 2000 values and q = 0.5 the index is 1000, the 1001st smallest; Min keeps q = 1 on
        // the last element. The list must hold at least one value.
        return sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];
    }
}
