using System.Diagnostics;

namespace Glorantis.Bench;

/// <summary>What one closed-loop phase measured: its calls, failures, throughput and latencies.</summary>
public readonly record struct LoadPhase(long Calls, long Errors, double PerSecond, double P50, double P99);

/// <summary>The closed-loop load the backend benchmarks share: each worker calls back to back until the time is up.</summary>
public static class LoadRun
{
    /// <summary>The signed floor's function: signature check, dispatch and reply of a call that touches no database.</summary>
    public const string FloorFunction = "Bench-Nothing";

    public sealed class Nothing { public string? UID; }

    public sealed class FloorHandler : Glorantis.Backend.Functions.FunctionHandler<Nothing, Nothing>
    {
        public override string Name => FloorFunction;
        public override Glorantis.Backend.Security.PlayerScope Scope => Glorantis.Backend.Security.PlayerScope.None;
        protected override Nothing Handle(Nothing request, Glorantis.Backend.Functions.FunctionContext ctx) => request;
    }

    public static async Task<LoadPhase> Load(int workers, TimeSpan duration, Func<int, Task<bool>> call)
    {
        var latencies = new List<double>[workers];
        var errors = new long[workers];
        var clock = Stopwatch.StartNew();
        await Task.WhenAll(Enumerable.Range(0, workers).Select(i => Task.Run(async () =>
        {
            var mine = latencies[i] = new List<double>(4096);
            while (clock.Elapsed < duration)
            {
                var start = Stopwatch.GetTimestamp();
                var ok = await call(i).ConfigureAwait(false);
                mine.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                if (!ok) errors[i]++;
            }
        })));
        var elapsed = clock.Elapsed.TotalSeconds;
        var all = latencies.SelectMany(l => l).ToArray();
        Array.Sort(all);
        return new LoadPhase(all.Length, errors.Sum(), all.Length / elapsed, Percentile(all, 0.50), Percentile(all, 0.99));
    }

    /// <summary>One signed call through the game's invoker; true when the function answered without an error.</summary>
    public static async Task<bool> Signed(LambdaInvoker invoker, string body, string function)
    {
        var outcome = await invoker.InvokeAsync(function, body, "live").ConfigureAwait(false);
        return outcome.Delivered && outcome.Status == 200 && !outcome.FunctionError;
    }

    /// <summary>
    /// The call's phase and its floor's in alternating short slices, round after round, odd rounds floor first. On a
    /// machine whose load drifts (other processes, a growing database) each round's two slices meet the same drift,
    /// so each round's ratio is fair even when its absolute figures are not.
    /// </summary>
    public static async Task<(T Call, T Floor)[]> Alternating<T>(int rounds, Func<Task<T>> call, Func<Task<T>> floor)
    {
        var results = new (T, T)[rounds];
        for (var r = 0; r < rounds; r++)
        {
            if (r % 2 == 0)
            {
                var c = await call().ConfigureAwait(false);
                results[r] = (c, await floor().ConfigureAwait(false));
            }
            else
            {
                var f = await floor().ConfigureAwait(false);
                results[r] = (await call().ConfigureAwait(false), f);
            }
        }
        return results;
    }

    /// <summary>Each round's throughput and p99 of the call and the floor, their ratio, and the medians over the rounds.</summary>
    public static void PrintRounds(string name, IReadOnlyList<(double PerSecond, double P99, double FloorPerSecond, double FloorP99)> rounds)
    {
        for (var r = 0; r < rounds.Count; r++)
        {
            var (perSecond, p99, floorPerSecond, floorP99) = rounds[r];
            Console.WriteLine($"  round {r + 1}  {name} {perSecond,7:0}/s p99 {p99,6:0.00} ms   floor {floorPerSecond,7:0}/s p99 {floorP99,6:0.00} ms   ratio {perSecond / floorPerSecond:0.00}");
        }
        Console.WriteLine($"  median   {name} {Median(rounds.Select(r => r.PerSecond)),7:0}/s p99 {Median(rounds.Select(r => r.P99)),6:0.00} ms   " +
                          $"floor {Median(rounds.Select(r => r.FloorPerSecond)),7:0}/s p99 {Median(rounds.Select(r => r.FloorP99)),6:0.00} ms   " +
                          $"ratio {Median(rounds.Select(r => r.PerSecond / r.FloorPerSecond)):0.00}");
    }

    public static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        if (sorted.Length == 0) return 0;
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }

    public static double Percentile(double[] sorted, double q) =>
        sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];

    public static void Print(string name, LoadPhase phase, int width = 32) =>
        Console.WriteLine($"  {name.PadRight(width)} {phase.PerSecond,8:0} calls/s  p50 {phase.P50,7:0.00} ms  p99 {phase.P99,7:0.00} ms  ({phase.Calls} calls, {phase.Errors} errors)");
}
