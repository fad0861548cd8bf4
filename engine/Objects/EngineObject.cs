namespace Rattlejar.Engine;

/// <summary>Flags that keep an object out of the scene's listing or out of asset unloading.</summary>
[Flags]
public enum HideFlags
{
    None = 0,
    HideInHierarchy = 1,
    NotEditable = 8,
    DontSave = 52,
    HideAndDontSave = 61,
}

/// <summary>
/// Base of every scene object and component. C# references never become null when an object is destroyed,
/// so callers test <see cref="IsAlive"/> (or the null-safe <see cref="EngineObjectExtensions.Exists"/>).
/// </summary>
public abstract class EngineObject
{
    private static int _nextId;

    // Named by its builder or load path, not by saved records.
    [NonSerialized] private string _name = "";

    protected EngineObject() => InstanceId = Interlocked.Increment(ref _nextId);

    public int InstanceId { get; }

    public virtual string Name { get => _name; set => _name = value ?? ""; }

    public HideFlags HideFlags { get; set; }

    internal bool DestroyedFlag;
    internal bool DestroyPending;
    /// <summary>Set while its OnDisable/OnDestroy run during a destroy: it can no longer be activated.</summary>
    internal bool Dying;

    /// <summary>False once the object has been destroyed (at the end of the frame in which Destroy was asked).</summary>
    public bool IsAlive => !DestroyedFlag;

    /// <summary>Destroys the object at the end of the current frame (immediately when no frame is running).</summary>
    public static void Destroy(EngineObject? obj) => ObjectRegistry.Destroy(obj, 0f);

    /// <summary>Destroys the object once <paramref name="delaySeconds"/> of game time have passed.</summary>
    public static void Destroy(EngineObject? obj, float delaySeconds) => ObjectRegistry.Destroy(obj, delaySeconds);

    /// <summary>Destroys the object at once. For engine use and tests; game code uses <see cref="Destroy(EngineObject?)"/>.</summary>
    public static void DestroyImmediate(EngineObject? obj) => ObjectRegistry.DestroyNow(obj);

    /// <summary>Keeps a root object (or the root above it) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject obj)
    {
        var go = obj as GameObject ?? (obj as Component)?.GameObject;
        if (go is null || !go.IsAlive) return;
        SceneManager.MoveToPersistent(go.Transform.Root.GameObject);
    }

    /// <summary>Called once when an asset (an object that is neither a scene object nor a component) is destroyed.</summary>
    protected virtual void OnAssetDestroyed() { }

    internal void CallAssetDestroyed() => OnAssetDestroyed();

    public override string ToString() => $"{Name} ({GetType().Name})";
}

public static class EngineObjectExtensions
{
    /// <summary>Not null and not destroyed.</summary>
    public static bool Exists(this EngineObject? obj) => obj is not null && obj.IsAlive;
}
