/*
 * Builds the scene tree and drives component lifecycles from it. An object joins its parent's
 * child list or the scene's roots on construction, and components attached later are activated at
 * once if the object is active in the hierarchy. SetActive, SetParent and Destroy all pass through
 * UpdateHierarchyActive, which keeps the cached active state in step down the tree and activates
 * or deactivates behaviours where it changes. Destruction runs in order: deactivate the subtree,
 * destroy it from the leaves up, then detach its top.
 */
namespace Glorantis.Engine;

/// <summary>A node of the scene tree: name, active flag, children, a rect transform and components.</summary>
public sealed class GameObject
{
    private readonly List<GameObject> _children = new();
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    /// <summary>
    /// Cached result of this object's own flag combined with its ancestors' flags. It must change
    /// through UpdateHierarchyActive once components exist, or their callbacks are missed.
    /// </summary>
    private bool _activeInHierarchy;

    public GameObject(string name, GameObject? parent = null)
    {
        this.name = name;
        transform = new RectTransform(this);
        // A parent's scene wins over the current one, so a child always lands in the same scene as
        // its parent.
        scene = parent?.scene ?? Scene.Current ?? throw new InvalidOperationException("No scene: create a Scene first.");
        if (parent != null)
        {
            this.parent = parent;
            parent._children.Add(this);
        }
        else scene.AddRoot(this);
        _activeInHierarchy = parent == null ? true : parent._activeInHierarchy;
    }

    public string name { get; set; }
    public Scene scene { get; }
    public RectTransform transform { get; }
    public RectTransform rectTransform => transform;
    public GameObject? parent { get; private set; }
    public bool activeSelf => _activeSelf;
    public bool activeInHierarchy => _activeInHierarchy;
    public bool destroyed { get; private set; }
    public IReadOnlyList<GameObject> children => _children;
    internal List<GameObject> ChildList => _children;
    internal List<Component> ComponentList => _components;
    public int childCount => _children.Count;
    public GameObject GetChild(int index) => _children[index];
    public int siblingIndex => parent?._children.IndexOf(this) ?? scene.RootList.IndexOf(this);

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AddComponent(c);
        return c;
    }

    /// <summary>
    /// Attach throws for a component that already has an owner, before the list changes. On an
    /// active object Awake and OnEnable run before this returns, so values the caller sets
    /// afterwards come too late for them; on an inactive one they wait for activation.
    /// </summary>
    public T AddComponent<T>(T component) where T : Component
    {
        if (destroyed) throw new InvalidOperationException($"'{name}' was destroyed.");
        component.Attach(this);
        _components.Add(component);
        if (_activeInHierarchy && component is Behaviour b) b.Activate();
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components) if (c is T t) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in _children)
        {
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectComponents(list, includeInactive);
        return list;
    }

    private void CollectComponents<T>(List<T> into, bool includeInactive) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return;
        foreach (var c in _components) if (c is T t) into.Add(t);
        foreach (var child in _children) child.CollectComponents(into, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var g = this; g != null; g = g.parent)
        {
            var c = g.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Finds a descendant by a path of names, e.g. "Header/PlayButton".</summary>
    public GameObject? Find(string path)
    {
        // Takes the first child with a matching name at each level and doesn't backtrack: with two
        // children "A" where only the second holds "B", "A/B" gives null. Inactive objects are
        // found too, and an empty path returns this object.
        var node = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            GameObject? next = null;
            foreach (var c in node._children)
                if (c.name == part) { next = c; break; }
            if (next == null) return null;
            node = next;
        }
        return node;
    }

    /// <summary>Finds an object by path from the current scene's roots, e.g. "Canvas/Lobby/Play".</summary>
    public static GameObject? FindPath(string path) => Scene.Current?.Find(path);

    public string path => parent == null ? name : parent.path + "/" + name;

    public void SetActive(bool value)
    {
        if (_activeSelf == value || destroyed) return;
        _activeSelf = value;
        bool parentActive = parent?._activeInHierarchy ?? true;
        // Under an inactive parent only the flag is recorded; the callbacks run once the parent
        // becomes active.
        UpdateHierarchyActive(parentActive && value);
    }

    private void UpdateHierarchyActive(bool nowActive)
    {
        if (nowActive == _activeInHierarchy) return;
        // Set before the callbacks, because Activate and the behaviours read activeInHierarchy
        // while they run.
        _activeInHierarchy = nowActive;
        if (nowActive)
        {
            // Indexed loops, since a callback may add components or children and a foreach would
            // then throw.
            for (int i = 0; i < _components.Count; i++)
                if (_components[i] is Behaviour b) b.Activate();
            for (int i = 0; i < _children.Count; i++)
                if (_children[i]._activeSelf) _children[i].UpdateHierarchyActive(true);
        }
        else
        {
            for (int i = 0; i < _components.Count; i++)
                if (_components[i] is Behaviour b) b.Deactivate();
            for (int i = 0; i < _children.Count; i++)
                if (_children[i]._activeSelf) _children[i].UpdateHierarchyActive(false);
        }
    }

    public void SetParent(GameObject? newParent, int index = -1)
    {
        if (newParent == parent && index < 0) return;
        // The walk starts at the new parent itself, so moving an object under itself or a
        // descendant throws before either list is touched.
        for (var p = newParent; p != null; p = p.parent)
            if (p == this) throw new InvalidOperationException("An object cannot be its own ancestor.");
        if (parent != null) parent._children.Remove(this);
        else scene.RootList.Remove(this);
        parent = newParent;
        var list = newParent?._children ?? scene.RootList;
        // The index counts positions after this object's removal: in A, B, C, moving A to 1 gives
        // B, A, C.
        if (index < 0 || index > list.Count) list.Add(this); else list.Insert(index, this);
        // A plain MarkDirty returns early on an already dirty transform; the forced one marks the
        // descendants regardless.
        transform.MarkDirtyForce();
        UpdateHierarchyActive(_activeSelf && (newParent?._activeInHierarchy ?? true));
    }

    public void SetSiblingIndex(int index) => SetParent(parent, Math.Clamp(index, 0, (parent?._children.Count ?? scene.RootList.Count) - 1));
    /// <summary>
    /// A negative index would also append, but SetParent ignores it when the parent is unchanged.
    /// </summary>
    public void SetAsLastSibling() => SetParent(parent, int.MaxValue);
    public void SetAsFirstSibling() => SetParent(parent, 0);

    /// <summary>Destroys the object and its subtree now: disables, then calls OnDestroy, then detaches.</summary>
    public static void Destroy(GameObject? target)
    {
        if (target == null || target.destroyed) return;
        // OnDisable runs across the whole subtree before the first OnDestroy, while parents and
        // children are still linked.
        target.SetActiveForDestroy();
        target.DestroyTree();
        if (target.parent != null) target.parent._children.Remove(target);
        else target.scene.RootList.Remove(target);
        target.parent = null;
    }

    private void SetActiveForDestroy() => UpdateHierarchyActive(false);

    private void DestroyTree()
    {
        // Children go before their owner's components, and the object's destroyed flag is set only
        // after its own OnDestroy calls.
        for (int i = _children.Count - 1; i >= 0; i--) _children[i].DestroyTree();
        for (int i = _components.Count - 1; i >= 0; i--) _components[i].DestroyComponent();
        destroyed = true;
    }

    public override string ToString() => path;
}
