using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using Glorantis.Engine;

namespace Glorantis.Tests
{
    /// <summary>
    /// Finds static state of an assembly that still points into a torn-down scene: a component or object
    /// (directly or in a collection), a static event with a listener beyond its empty handler, or a
    /// delegate bound to an instance.
    /// </summary>
    public static class StaticSurvivors
    {
        private const BindingFlags Statics = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

        /// <param name="staticListenersAllowed">
        /// Lets an event keep listeners that hold no instance: the engine's teardown event carries the resets
        /// that types hook once, for good.
        /// </param>
        public static List<string> In(Assembly assembly, bool staticListenersAllowed = false)
        {
            var found = new List<string>();
            foreach (var type in Readable(assembly))
            {
                // Lambda caches and state machines hold no scene state of their own.
                if (type.IsDefined(typeof(CompilerGeneratedAttribute), false)) continue;
                var events = type.GetEvents(Statics).Select(e => e.Name).ToHashSet();
                foreach (var field in type.GetFields(Statics))
                {
                    if (field.IsLiteral || field.IsDefined(typeof(ThreadStaticAttribute), false)) continue;
                    object value;
                    try { value = field.GetValue(null); }
                    catch (TargetInvocationException e) { found.Add($"{Name(type, field)}: its type could not start ({e.InnerException?.Message})"); continue; }
                    var why = Why(value, isEvent: events.Contains(field.Name) && !staticListenersAllowed);
                    if (why != null) found.Add(Name(type, field) + ": " + why);
                }
            }
            return found;
        }

        /// <summary>
        /// The assembly's closed types, and its constrained generics closed over each of its types that fits
        /// (a generic's statics exist once per type argument: listeners kept per event type, for example).
        /// </summary>
        private static IEnumerable<Type> Readable(Assembly assembly)
        {
            var types = assembly.GetTypes();
            var closed = types.Where(t => !t.ContainsGenericParameters).ToList();
            foreach (var type in types)
            {
                if (!type.ContainsGenericParameters) { yield return type; continue; }
                if (!type.IsGenericTypeDefinition || type.GetGenericArguments() is not [var parameter]
                    || parameter.GetGenericParameterConstraints().Length == 0) continue;
                foreach (var argument in closed)
                {
                    Type made;
                    try { made = type.MakeGenericType(argument); }
                    catch (ArgumentException) { continue; } // does not meet the constraints
                    yield return made;
                }
            }
        }

        private static string Name(Type type, FieldInfo field)
        {
            var name = field.Name;
            // An auto-property's backing field is named <Name>k__BackingField.
            if (name.StartsWith('<') && name.IndexOf('>') > 1) name = name[1..name.IndexOf('>')];
            return Readable(type) + "." + name;
        }

        private static string Why(object value, bool isEvent)
        {
            switch (value)
            {
                case null: return null;
                case Component c: return "holds " + Describe(c);
                case GameObject go: return "holds object '" + go.name + "'";
                case Delegate d:
                    var live = d.GetInvocationList().Where(h => isEvent ? !IsEmpty(h) : BoundToInstance(h)).ToList();
                    if (live.Count == 0) return null;
                    return (isEvent ? "event keeps " : "delegate bound to ") + string.Join(", ", live.Select(Describe));
                case string: return null;
                case IEnumerable items when value.GetType().Namespace?.StartsWith("System.Collections", StringComparison.Ordinal) == true:
                    var held = new List<string>();
                    foreach (var item in SafeItems(items))
                    {
                        if (item is Component ic) held.Add(Describe(ic));
                        else if (item is GameObject igo) held.Add("'" + igo.name + "'");
                        else if (item is Delegate id) held.AddRange(id.GetInvocationList().Where(BoundToInstance).Select(Describe));
                    }
                    return held.Count == 0 ? null : "collection holds " + string.Join(", ", held.Take(5)) + (held.Count > 5 ? $" and {held.Count - 5} more" : "");
                default: return null;
            }
        }

        private static IEnumerable<object> SafeItems(IEnumerable items)
        {
            var list = new List<object>();
            foreach (var item in items)
            {
                if (item is DictionaryEntry de) { list.Add(de.Key); list.Add(de.Value); }
                else if (item != null && item.GetType().IsGenericType && item.GetType().GetGenericTypeDefinition() == typeof(KeyValuePair<,>))
                {
                    list.Add(item.GetType().GetProperty("Key")!.GetValue(item));
                    list.Add(item.GetType().GetProperty("Value")!.GetValue(item));
                }
                else list.Add(item);
            }
            return list;
        }

        /// <summary>The empty handler a static event starts with (<c>delegate { }</c>): a body that only returns.</summary>
        private static bool IsEmpty(Delegate handler)
        {
            var il = handler.Method.GetMethodBody()?.GetILAsByteArray();
            return il != null && il.All(b => b == 0x00 /* nop */ || b == 0x2A /* ret */);
        }

        private static bool BoundToInstance(Delegate handler)
            => handler.Target != null && !handler.Target.GetType().IsDefined(typeof(CompilerGeneratedAttribute), false) || IsClosure(handler.Target);

        // A lambda that captures locals lives on a compiler-made closure with fields; one that captures
        // nothing lives on the shared, field-less lambda cache.
        private static bool IsClosure(object target)
            => target != null && target.GetType().IsDefined(typeof(CompilerGeneratedAttribute), false)
               && target.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic).Length > 0;

        private static string Readable(Type type)
            => type.IsGenericType ? type.FullName![..type.FullName!.IndexOf('`')] + "<" + string.Join(", ", type.GetGenericArguments().Select(a => a.Name)) + ">" : type.FullName!;

        private static string Describe(Component c) => c.GetType().Name + (c.gameObject != null ? " on '" + c.gameObject.name + "'" : "");

        private static string Describe(Delegate h)
        {
            var owner = h.Method.DeclaringType;
            while (owner != null && owner.IsDefined(typeof(CompilerGeneratedAttribute), false)) owner = owner.DeclaringType;
            var target = h.Target is Component c ? " of " + Describe(c) : "";
            return (owner?.Name ?? "?") + "." + h.Method.Name + target;
        }
    }
}
