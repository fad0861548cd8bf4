namespace Rattlejar.App.Media;

/// <summary>
/// A <see cref="ResourcesTemplate"/> whose copies are used through the component <typeparamref name="T"/> on their
/// root. A template is a builder, so what is loaded is the <see cref="Template"/> itself; the component exists only on
/// copies.
/// </summary>
[Serializable]
public class ResourcesTemplate<T> where T : class
{
    public string resourcesPath = "";

    public ResourcesTemplate() { }

    public ResourcesTemplate(string resourcesPath) => this.resourcesPath = resourcesPath ?? "";

    /// <summary>The template, looked up on every read (null when the path holds none).</summary>
    public Template? Asset => Resources.Load<Template>(resourcesPath ?? "");

    /// <summary>A new copy under <paramref name="parent"/>, as its root's <typeparamref name="T"/> (null when the
    /// root has none; the copy is made either way).</summary>
    public T? InstantiateAsChild(Transform parent) => ResourcesTemplate.Instantiate(resourcesPath, parent).GetComponent<T>();

    public override string ToString() => $"Template {resourcesPath} ({typeof(T).Name})";
}
