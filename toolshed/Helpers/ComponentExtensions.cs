using Rattlejar.Engine;

namespace Rattlejar.Toolshed;

/// <summary>
/// Lookups of components that implement an interface, on an object or up and down its hierarchy. Components are
/// visited in the object's own order. The lookups share one scratch list: main thread only, not re-entrant.
/// </summary>
public static class ComponentExtensions
{
    private static readonly List<Component> _tempComponentList = new();

    public static T? GetComponentWithInterface<T>(this GameObject sceneObject) where T : class
    {
        FillTemp(sceneObject);
        try
        {
            for (var i = 0; i < _tempComponentList.Count; i++)
                if (_tempComponentList[i] is T match) return match;
            return null;
        }
        finally { _tempComponentList.Clear(); }
    }

    public static T? GetComponentWithInterface<T>(this Component component) where T : class =>
        component.GameObject.GetComponentWithInterface<T>();

    public static bool TryGetComponentWithInterface<T>(this GameObject sceneObject, out T? interfaceInstance) where T : class
    {
        interfaceInstance = sceneObject.GetComponentWithInterface<T>();
        return interfaceInstance is not null;
    }

    public static bool TryGetComponentWithInterface<T>(this Component component, out T? interfaceInstance) where T : class =>
        component.GameObject.TryGetComponentWithInterface(out interfaceInstance);

    /// <summary>Appends every component of the object that implements T, in order; the list is not emptied first.</summary>
    public static void GetComponentsWithInterface<T>(this GameObject sceneObject, List<T> results) where T : class
    {
        FillTemp(sceneObject);
        for (var i = 0; i < _tempComponentList.Count; i++)
            if (_tempComponentList[i] is T match) results.Add(match);
        _tempComponentList.Clear();
    }

    public static void GetComponentsWithInterface<T>(this Component component, List<T> results) where T : class =>
        component.GameObject.GetComponentsWithInterface(results);

    /// <summary>The first match on the object itself, else on its parent, and so on up to the root.</summary>
    public static T? GetComponentInParentWithInterface<T>(this GameObject sceneObject) where T : class
    {
        for (var t = sceneObject.Transform; t is not null; t = t.Parent)
        {
            var match = t.GameObject.GetComponentWithInterface<T>();
            if (match is not null) return match;
        }
        return null;
    }

    public static T? GetComponentInParentWithInterface<T>(this Component component) where T : class =>
        component.GameObject.GetComponentInParentWithInterface<T>();

    public static bool TryGetComponentInParentWithInterface<T>(this GameObject sceneObject, out T? interfaceInstance) where T : class
    {
        interfaceInstance = sceneObject.GetComponentInParentWithInterface<T>();
        return interfaceInstance is not null;
    }

    public static bool TryGetComponentInParentWithInterface<T>(this Component component, out T? interfaceInstance) where T : class =>
        component.GameObject.TryGetComponentInParentWithInterface(out interfaceInstance);

    /// <summary>The same walk with the engine's typed lookup of the component class T.</summary>
    public static bool TryGetComponentInParent<T>(this GameObject sceneObject, out T? componentInstance) where T : Component
    {
        for (var t = sceneObject.Transform; t is not null; t = t.Parent)
        {
            var match = t.GameObject.GetComponent<T>();
            if (match is not null) { componentInstance = match; return true; }
        }
        componentInstance = null;
        return false;
    }

    public static bool TryGetComponentInParent<T>(this Component component, out T? componentInstance) where T : Component =>
        component.GameObject.TryGetComponentInParent(out componentInstance);

    /// <summary>Appends every match on the object and its descendants in the engine's children order (depth first);
    /// inactive objects only when <paramref name="includeInactive"/>.</summary>
    public static void GetComponentsInChildrenWithInterface<T>(this GameObject sceneObject, List<T> listToFill, bool includeInactive) where T : class
    {
        _tempComponentList.Clear();
        sceneObject.GetComponentsInChildren(includeInactive, _tempComponentList);
        for (var i = 0; i < _tempComponentList.Count; i++)
            if (_tempComponentList[i] is T match) listToFill.Add(match);
        _tempComponentList.Clear();
    }

    /// <summary>Appends the object's own matches (when <paramref name="includeInactive"/> or it is active in the
    /// hierarchy), then those of each parent up to the root that is active in the hierarchy.</summary>
    public static void GetComponentsInParentsWithInterface<T>(this GameObject sceneObject, List<T> listToFill, bool includeInactive) where T : class
    {
        if (includeInactive || sceneObject.ActiveInHierarchy) sceneObject.GetComponentsWithInterface(listToFill);
        for (var t = sceneObject.Transform.Parent; t is not null; t = t.Parent)
            if (t.GameObject.ActiveInHierarchy) t.GameObject.GetComponentsWithInterface(listToFill);
    }

    /// <summary>Keeps the renderer's red, green and blue and sets its alpha.</summary>
    public static void SetAlpha(this Renderer renderer, float alpha)
    {
        var c = renderer.Color;
        renderer.Color = new Color(c.r, c.g, c.b, alpha);
    }

    private static void FillTemp(GameObject sceneObject)
    {
        _tempComponentList.Clear();
        sceneObject.GetComponents(_tempComponentList);
    }

    [ProcessReset]
    private static void ResetForNewProcess() => _tempComponentList.Clear();
}
