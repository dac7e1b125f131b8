using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>
    /// Lets an object draw above its siblings for a while: with the override on it is moved to the end of its
    /// parent's children (drawn last, hit first) and put back when it goes off. Objects in a layout group keep
    /// their place, since their order is their position.
    /// </summary>
    public sealed class SortingCanvas : Component
    {
        private bool _override;
        private int _index = -1;

        public bool overrideSorting
        {
            get => _override;
            set
            {
                if (_override == value || destroyed) return;
                _override = value;
                var go = gameObject;
                var parent = go.parent;
                if (parent == null || parent.GetComponent<LayoutGroup>() != null) return;
                if (value)
                {
                    _index = go.siblingIndex;
                    go.SetAsLastSibling();
                }
                else if (_index >= 0)
                {
                    go.SetSiblingIndex(_index);
                    _index = -1;
                }
            }
        }
    }
}
