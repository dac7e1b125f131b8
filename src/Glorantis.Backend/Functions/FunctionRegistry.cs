using System.Reflection;
using Microsoft.Extensions.DependencyInjection;

namespace Glorantis.Backend.Functions;

/// <summary>
/// The functions this backend answers, by exact (case-sensitive) name. Every concrete handler type
/// of this assembly is created once at start; extra handlers given at start replace same-named ones.
/// </summary>
public sealed class FunctionRegistry
{
    private readonly Dictionary<string, IFunctionHandler> _handlers;

    public FunctionRegistry(IEnumerable<IFunctionHandler> handlers, IEnumerable<IFunctionHandler>? overrides = null)
    {
        _handlers = new Dictionary<string, IFunctionHandler>(StringComparer.Ordinal);
        foreach (var handler in handlers)
            if (!_handlers.TryAdd(handler.Name, handler))
                throw new InvalidOperationException(
                    $"Two handlers answer \"{handler.Name}\": {_handlers[handler.Name].GetType().Name} and {handler.GetType().Name}.");
        foreach (var handler in overrides ?? [])
            _handlers[handler.Name] = handler;
    }

    public IReadOnlyCollection<string> Names => _handlers.Keys;

    public bool TryGet(string name, out IFunctionHandler handler) => _handlers.TryGetValue(name, out handler!);

    public static FunctionRegistry Discover(IServiceProvider services, Assembly assembly, IEnumerable<IFunctionHandler>? extra)
    {
        var found = new List<IFunctionHandler>();
        foreach (var type in assembly.GetTypes())
        {
            // Private nested types are a class's own helpers, not functions of the backend.
            if (type.IsAbstract || type.IsInterface || type.ContainsGenericParameters || type.IsNestedPrivate) continue;
            if (!typeof(IFunctionHandler).IsAssignableFrom(type)) continue;
            found.Add((IFunctionHandler)ActivatorUtilities.CreateInstance(services, type));
        }
        return new FunctionRegistry(found, extra);
    }
}
