using Glorantis.Bench;

// One sub-command per benchmark: dotnet run -c Release --project bench/Glorantis.Bench -- <name>
var name = args.Length > 0 ? args[0] : "";
switch (name)
{
    case "frame":
        return FrameBenchmark.Run(args.AsSpan(1));
    default:
        Console.Error.WriteLine("Usage: Glorantis.Bench <benchmark> [options]");
        Console.Error.WriteLine("  frame [frames]   whole-frame cost of a 500-object headless scene against an empty one");
        return 2;
}
