using System.Reflection;

namespace Glorantis.Backend.Tests;

/// <summary>Each wire record is written once, in the records assembly, which stands on nothing but the runtime.</summary>
public sealed class WireRecordsTests
{
    private static readonly Assembly Records = typeof(GetStateResponse).Assembly;

    // The framework's own records: other keys under the design's names, in their own namespace.
    private static readonly HashSet<string> FrameworkRecords = ["Halvo.BasePayload", "Halvo.EventData"];

    [Fact]
    public void NoRecordIsWrittenAgainByTheGameOrTheBackend()
    {
        var names = Records.GetExportedTypes().Select(t => t.Name).ToHashSet(StringComparer.Ordinal);
        var again = new[] { typeof(LocalBackend).Assembly, typeof(AWS).Assembly }
            .SelectMany(a => a.GetTypes())
            .Where(t => names.Contains(t.Name) && !FrameworkRecords.Contains(t.FullName!))
            .Select(t => t.FullName);
        Assert.Empty(again);
    }

    [Fact]
    public void TheRecordsReferenceOnlyTheRuntime()
    {
        var references = Records.GetReferencedAssemblies().Select(a => a.Name!);
        Assert.All(references, name => Assert.True(name == "netstandard" || name.StartsWith("System", StringComparison.Ordinal), name));
    }
}
