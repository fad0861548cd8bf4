using System.Numerics;

namespace Rattlejar.Engine;

/// <summary>
/// An object template: a builder registered under a resources path ("Templates/LevelUp/PopupLevelUp") that makes a
/// fresh object tree with its settings fields filled in. Nothing in the tree wakes until the build is over and the
/// copy has been placed, exactly as with an editor-made copy.
/// </summary>
public sealed class Template
{
    private readonly Func<GameObject> _build;

    public Template(string path, Func<GameObject> build)
    {
        Path = path;
        _build = build;
    }

    public string Path { get; }

    /// <summary>The last part of the path, used as the copy's default name.</summary>
    public string Name => Path.Contains('/') ? Path[(Path.LastIndexOf('/') + 1)..] : Path;

    /// <summary>A new copy under <paramref name="parent"/> (null: a root of the active scene) keeping the template's local pose.</summary>
    public GameObject Instantiate(Transform? parent = null) =>
        ObjectRegistry.Construct(_build, root =>
        {
            if (parent is not null) root.Transform.SetParent(parent, false);
        });

    /// <summary>A new copy at a world pose, optionally under a parent.</summary>
    public GameObject Instantiate(Vector3 position, float rotation, Transform? parent = null) =>
        ObjectRegistry.Construct(_build, root =>
        {
            if (parent is not null) root.Transform.SetParent(parent, false);
            root.Transform.Position = position;
            root.Transform.Rotation = rotation;
        });

    /// <summary>A new copy; returns the component of type T on its root (an error if the template has none).</summary>
    public T Instantiate<T>(Transform? parent = null) where T : class =>
        Instantiate(parent).GetComponent<T>() ?? throw new InvalidOperationException($"Template '{Path}' has no {typeof(T).Name} on its root");

    public T Instantiate<T>(Vector3 position, float rotation, Transform? parent = null) where T : class =>
        Instantiate(position, rotation, parent).GetComponent<T>() ?? throw new InvalidOperationException($"Template '{Path}' has no {typeof(T).Name} on its root");

    public override string ToString() => "Template " + Path;
}

/// <summary>The registry of templates by resources path.</summary>
public static class Templates
{
    private static readonly Dictionary<string, Template> ByPath = new(StringComparer.Ordinal);

    internal static void Reset() => ByPath.Clear();

    public static Template Register(string path, Func<GameObject> build)
    {
        var t = new Template(path, build);
        ByPath[path] = t;
        return t;
    }

    public static Template? Find(string path) => ByPath.TryGetValue(path, out var t) ? t : null;

    public static IEnumerable<string> Paths => ByPath.Keys;
}
