using Glorantis.Engine;

namespace Halvo
{
    public static class ButtonExtensions
    {
        /// <summary>Adds a click handler, first removing the others when asked; a null action changes nothing.</summary>
        public static Button AddAction(this Button button, Action action, bool overwriteAll = false)
        {
            if (button == null || action == null) return button;
            if (overwriteAll) button.onClick.RemoveAllListeners();
            button.onClick.AddListener(action);
            return button;
        }
    }

    public static class TemplateExtensions
    {
        /// <summary>Makes a copy of a template under <paramref name="parent"/> and keeps its component in the list.</summary>
        public static T InstantiateAndAddToList<T>(Func<GameObject, GameObject> template, GameObject parent, List<T> list) where T : class
        {
            var copy = template(parent);
            var component = copy?.GetComponent<T>();
            if (component != null) list?.Add(component);
            return component;
        }
    }
}

namespace Glorantis
{
    /// <summary>The game's copy of the framework's button binding, with the same behaviour.</summary>
    public static class ButtonExtensions
    {
        public static Button AddAction(this Button button, Action action, bool overwriteAll = false)
            => Halvo.ButtonExtensions.AddAction(button, action, overwriteAll);
    }
}
