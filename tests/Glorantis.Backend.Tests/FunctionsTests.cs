using Glorantis.Backend.Functions;
using Microsoft.Extensions.DependencyInjection;

namespace Glorantis.Backend.Tests;

public sealed class FunctionsTests
{
    [Fact]
    public void DiscoveryFindsEveryHandlerAndGivenOnesReplaceSameNamedOnes()
    {
        using var services = new ServiceCollection().BuildServiceProvider();
        var replacement = new RawFunction();
        var registry = FunctionRegistry.Discover(services, typeof(EchoFunction).Assembly, [new Renamed("Test-echo", replacement)]);

        Assert.Equal(["Test-crash", "Test-echo", "Test-fail", "Test-grant", "Test-raw"], registry.Names.Order());
        Assert.True(registry.TryGet("Test-echo", out var echo));
        Assert.IsType<Renamed>(echo);
        Assert.False(registry.TryGet("test-echo", out _));
    }

    [Fact]
    public void TwoHandlersWithOneNameAreRefused() =>
        Assert.Throws<InvalidOperationException>(() => new FunctionRegistry([new EchoFunction(), new Renamed("Test-echo", new RawFunction())]));

    [Fact]
    public void SeededSourcesRepeatTheirDraws()
    {
        var a = new RandomSource(7);
        var b = new RandomSource(7);
        int[] first = [a.Next(100), a.Next(100), a.Next(5, 10), a.Fork().Next()];

        Assert.Equal(first, new[] { b.Next(100), b.Next(100), b.Next(5, 10), b.Fork().Next() });
        a.Reseed(7);
        Assert.Equal(first[0], a.Next(100));
    }

    private sealed class Renamed(string name, IFunctionHandler inner) : IFunctionHandler
    {
        public string Name => name;
        public Task<FunctionResult> HandleAsync(FunctionContext ctx) => inner.HandleAsync(ctx);
    }
}
