namespace Rattlejar.App.Media;

/// <summary>
/// A reference to an object template by resources path ("Templates/LevelUp/PopupLevelUp"), set on components and data
/// assets and loaded when used. Copies made through it hang under a parent at the parent's world pose, at scale 1, and
/// a UI copy is stretched over its parent's rect.
/// </summary>
[Serializable]
public class ResourcesTemplate
{
    public string resourcesPath = "";

    public ResourcesTemplate() { }

    public ResourcesTemplate(string resourcesPath) => this.resourcesPath = resourcesPath ?? "";

    /// <summary>The template, looked up on every read (null when the path holds none).</summary>
    public Template? Asset => Resources.Load<Template>(resourcesPath ?? "");

    /// <summary>A new copy under <paramref name="parent"/>.</summary>
    public GameObject InstantiateAsChild(Transform parent) => Instantiate(resourcesPath, parent);

    /// <summary>Loads the template at <paramref name="path"/> and makes a copy under <paramref name="parent"/>: at the
    /// parent's world position and rotation, local scale 1, a UI rect filling the parent. A path without a template is
    /// an error (<see cref="ArgumentException"/>) and nothing is made.</summary>
    public static GameObject Instantiate(string? path, Transform parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var template = Resources.Load<Template>(path ?? "")
                       ?? throw new ArgumentException($"There is no template at '{path}' to instantiate", nameof(path));
        var instance = template.Instantiate(parent.Position, parent.Rotation, parent);
        instance.Transform.LocalScale = Vector3.One;
        if (instance.Transform is RectTransform rect) rect.FillParent();
        return instance;
    }

    public override string ToString() => "Template " + resourcesPath;
}
