namespace Rattlejar.Engine;

/// <summary>A scene object: a named node of the hierarchy that carries components (the first is always its transform).</summary>
public sealed class GameObject : EngineObject
{
    internal readonly List<Component> Components = new(4);
    internal bool ActiveSelfFlag = true;
    internal bool ActiveInHierarchyFlag;
    internal Scene? SceneRef;

    /// <summary>Makes an object at the root of the active scene. <paramref name="rectTransform"/> gives it a UI rect.</summary>
    public GameObject(string name = "GameObject", bool rectTransform = false)
    {
        Name = name;
        var t = rectTransform ? new RectTransform() : new Transform();
        t.GameObject = this;
        Components.Add(t);
        Transform = t;
        ObjectRegistry.OnCreated(this);
    }

    /// <summary>Makes an object under a parent (local pose at the origin).</summary>
    public GameObject(string name, Transform? parent, bool rectTransform = false) : this(name, rectTransform)
    {
        if (parent is not null) Transform.SetParent(parent, false);
    }

    public Transform Transform { get; private set; }

    public RectTransform? RectTransform => Transform as RectTransform;

    public int Layer
    {
        get => _layer;
        set
        {
            if (_layer == value) return;
            _layer = value;
            LayerChanges++;
        }
    }

    private int _layer;

    /// <summary>Bumped whenever a component is added to or taken off this object.</summary>
    internal int ComponentsVersion;

    private int _handlersVersion = -1;
    private ContactHandlers _handlers;

    /// <summary>Which contact callbacks some component of this object takes (the physics hands a contact event only
    /// to an object that hears it).</summary>
    internal ContactHandlers ContactHandlerKinds
    {
        get
        {
            if (_handlersVersion == ComponentsVersion) return _handlers;
            var h = ContactHandlers.None;
            var comps = Components;
            for (var i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c is ITriggerEnter2D) h |= ContactHandlers.TriggerEnter;
                if (c is ITriggerExit2D) h |= ContactHandlers.TriggerExit;
                if (c is ICollisionEnter2D) h |= ContactHandlers.CollisionEnter;
                if (c is ICollisionExit2D) h |= ContactHandlers.CollisionExit;
            }
            _handlers = h;
            _handlersVersion = ComponentsVersion;
            return h;
        }
    }

    /// <summary>What of the UI an object's components hold (see <see cref="UIKinds"/>).</summary>
    [Flags]
    internal enum UIKind
    {
        None = 0,
        Canvas = 1,
        Group = 2,
        Mask = 4,
        Graphic = 8,
    }

    private int _uiKindsVersion = -1;
    private UIKind _uiKinds;

    /// <summary>Which of canvas, canvas group, rect mask and graphic are among the components (enabled or not), found
    /// again only after a component is added or taken off: the overlay pass walks the UI trees every frame, and most
    /// of their objects hold a rect and one graphic.</summary>
    internal UIKind UIKinds
    {
        get
        {
            if (_uiKindsVersion == ComponentsVersion) return _uiKinds;
            var k = UIKind.None;
            var comps = Components;
            for (var i = 0; i < comps.Count; i++)
            {
                switch (comps[i])
                {
                    case Canvas: k |= UIKind.Canvas; break;
                    case CanvasGroup: k |= UIKind.Group; break;
                    case RectMask: k |= UIKind.Mask; break;
                    case Graphic: k |= UIKind.Graphic; break;
                }
            }
            _uiKinds = k;
            _uiKindsVersion = ComponentsVersion;
            return k;
        }
    }

    /// <summary>Counts layer changes of every object (the physics re-filters its colliders only after one).</summary>
    internal static int LayerChanges;

    public string Tag { get; set; } = "Untagged";

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>The scene this object belongs to (that of its root).</summary>
    public Scene? Scene => Transform.Root.GameObject.SceneRef;

    public bool ActiveSelf => ActiveSelfFlag;

    /// <summary>Active itself and every ancestor active (and not destroyed).</summary>
    public bool ActiveInHierarchy => ActiveInHierarchyFlag;

    public void SetActive(bool value)
    {
        if (ActiveSelfFlag == value || DestroyedFlag) return;
        if (Dying) { ActiveSelfFlag = value; return; }
        ActiveSelfFlag = value;
        Lifecycle.HierarchyChanged(this);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException("Not a concrete component type: " + type.FullName);
        var c = (Component)Activator.CreateInstance(type)!;
        Attach(c);
        return c;
    }

    private void Attach(Component c)
    {
        if (DestroyedFlag || Dying) throw new InvalidOperationException($"Can't add a component to destroyed object '{Name}'");
        if (c is Transform) throw new InvalidOperationException("An object has exactly one transform");
        c.GameObject = this;
        c.Mask = CallbackMasks.For(c.GetType());
        Components.Add(c);
        ComponentsVersion++;
        Lifecycle.Refresh(c);
    }

    public T? GetComponent<T>() where T : class
    {
        var list = Components;
        for (var i = 0; i < list.Count; i++)
            if (list[i] is T t && !list[i].DestroyedFlag) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in Components) if (type.IsInstanceOfType(c) && !c.DestroyedFlag) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var results = new List<T>();
        GetComponents(results);
        return results.ToArray();
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) without allocating.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        foreach (var c in Components) if (c is T t && !c.DestroyedFlag) results.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => FindInChildren<T>(this, includeInactive);

    private static T? FindInChildren<T>(GameObject go, bool includeInactive) where T : class
    {
        if (!includeInactive && !go.ActiveInHierarchyFlag) return null;
        var own = go.GetComponent<T>();
        if (own is not null) return own;
        var t = go.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var found = FindInChildren<T>(t.GetChild(i).GameObject, includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        GetComponentsInChildren(includeInactive, results);
        return results.ToArray();
    }

    /// <summary>Depth-first, this object first; fills <paramref name="results"/> after clearing it.</summary>
    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        results.Clear();
        Collect(this, includeInactive, results);
    }

    private static void Collect<T>(GameObject go, bool includeInactive, List<T> results) where T : class
    {
        if (!includeInactive && !go.ActiveInHierarchyFlag) return;
        foreach (var c in go.Components) if (c is T t && !c.DestroyedFlag) results.Add(t);
        var tr = go.Transform;
        for (var i = 0; i < tr.ChildCount; i++) Collect(tr.GetChild(i).GameObject, includeInactive, results);
    }

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (!includeInactive && !t.GameObject.ActiveInHierarchyFlag) continue;
            var c = t.GameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (!includeInactive && !t.GameObject.ActiveInHierarchyFlag) continue;
            foreach (var c in t.GameObject.Components) if (c is T x && !c.DestroyedFlag) results.Add(x);
        }
        return results.ToArray();
    }

    /// <summary>Component count including the transform (destroyed ones excluded).</summary>
    public int ComponentCount => Components.Count(c => !c.DestroyedFlag);

    /// <summary>All objects with a component of type T across loaded scenes (scenes in load order, then the persistent
    /// holder; each scene's roots in order, depth-first, components in attach order).</summary>
    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        var scratch = new List<T>();
        foreach (var scene in SceneManager.AllScenesForSearch())
            foreach (var root in scene.Roots)
            {
                root.GetComponentsInChildren(includeInactive, scratch);
                results.AddRange(scratch);
            }
        return results;
    }

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var scene in SceneManager.AllScenesForSearch())
            foreach (var root in scene.Roots)
            {
                var c = root.GetComponentInChildren<T>(includeInactive);
                if (c is not null) return c;
            }
        return null;
    }

    /// <summary>The first active object with that name in the loaded scenes, or null.</summary>
    public static GameObject? Find(string name)
    {
        foreach (var scene in SceneManager.AllScenesForSearch())
            foreach (var root in scene.Roots)
            {
                var f = FindNamed(root, name);
                if (f is not null) return f;
            }
        return null;
    }

    private static GameObject? FindNamed(GameObject go, string name)
    {
        if (!go.ActiveInHierarchyFlag) return null;
        if (go.Name == name) return go;
        for (var i = 0; i < go.Transform.ChildCount; i++)
        {
            var f = FindNamed(go.Transform.GetChild(i).GameObject, name);
            if (f is not null) return f;
        }
        return null;
    }
}

/// <summary>The contact callbacks an object's components take.</summary>
[Flags]
internal enum ContactHandlers : byte
{
    None = 0,
    TriggerEnter = 1,
    TriggerExit = 2,
    CollisionEnter = 4,
    CollisionExit = 8,
}
