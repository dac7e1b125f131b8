using System.Collections;
using System.Reflection;
using Glorantis.Engine;

namespace Glorantis.Tests.SceneBuild
{
    /// <summary>
    /// Finds the references a builder left unset: every public field of a game component that holds a
    /// scene object (a game object, a component, a rect transform, or a list or array of them) must be set,
    /// unless the field says <see cref="NotWiredAttribute"/>. Engine components are the engine's own affair.
    /// </summary>
    public static class WiringCheck
    {
        private static readonly Assembly EngineAssembly = typeof(GameObject).Assembly;

        /// <summary>Each unset reference under the roots, as "path: Type.field" (with "[i]" for a list element).</summary>
        public static List<string> UnsetReferences(IEnumerable<GameObject> roots)
        {
            var unset = new List<string>();
            foreach (var root in roots)
            foreach (var component in root.GetComponentsInChildren<Component>(includeInactive: true))
            {
                var type = component.GetType();
                if (type.Assembly == EngineAssembly) continue;
                foreach (var field in ReferenceFields(type))
                {
                    var value = field.GetValue(component);
                    string where = component.gameObject.path + ": " + type.Name + "." + field.Name;
                    if (value == null) unset.Add(where);
                    else if (value is IList list && !IsSceneReference(field.FieldType))
                        for (int i = 0; i < list.Count; i++)
                            if (list[i] == null) unset.Add(where + "[" + i + "]");
                }
            }
            return unset;
        }

        private static IEnumerable<FieldInfo> ReferenceFields(Type type)
            => type.GetFields(BindingFlags.Public | BindingFlags.Instance)
                .Where(f => f.DeclaringType!.Assembly != EngineAssembly
                    && f.GetCustomAttribute<NotWiredAttribute>() == null
                    && (IsSceneReference(f.FieldType) || IsSceneReference(ElementOf(f.FieldType))));

        private static bool IsSceneReference(Type type)
            => type != null && (type == typeof(GameObject) || type == typeof(RectTransform) || typeof(Component).IsAssignableFrom(type));

        private static Type ElementOf(Type type)
        {
            if (type.IsArray) return type.GetElementType();
            if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return type.GetGenericArguments()[0];
            return null;
        }
    }
}
