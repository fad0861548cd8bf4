namespace Rattlejar.App.Media;

/// <summary>
/// A scene object that makes its <see cref="template"/> under itself the first time it is needed and keeps the copy.
/// The anchor never destroys the copy; a copy destroyed by someone else counts as none, so the next use makes a new
/// one.
/// </summary>
public class ResourcesTemplateAnchor : Component
{
    public ResourcesTemplate template = new();

    /// <summary>The copy made from the template, or null.</summary>
    public GameObject? Instance { get; set; }

    /// <summary>The live copy, made now if there is none.</summary>
    public GameObject GetOrCreateInstance()
    {
        if (Instance.Exists()) return Instance!;
        Instance = template.InstantiateAsChild(Transform);
        return Instance;
    }

    /// <summary>The live copy's root component of type <typeparamref name="T"/> (the copy is made if needed).</summary>
    public T? GetOrCreateInstance<T>() where T : class => GetOrCreateInstance().GetComponent<T>();
}
