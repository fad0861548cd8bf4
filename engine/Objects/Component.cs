using System.Collections;

namespace Rattlejar.Engine;

/// <summary>
/// Base of all behaviour attached to a <see cref="GameObject"/>.
/// <para>Lifecycle, in order:</para>
/// <list type="number">
/// <item><c>Awake</c>: once, synchronously inside AddComponent or a template/scene build when the object is active in the
/// hierarchy; otherwise at the object's first activation. Runs even when the component itself is disabled.</item>
/// <item><c>OnEnable</c>: right after Awake, and whenever the component becomes active-and-enabled again
/// (its own <see cref="Enabled"/> flag or an ancestor's activation). Runs synchronously inside the call that caused it,
/// re-entrantly: a callback may change the active state of its own or other objects and the change takes effect at once.</item>
/// <item><c>Start</c>: once, before the component's first <c>Update</c> (in the update phase of the next frame).</item>
/// <item><c>FixedUpdate</c> (fixed-step phase), <c>Update</c>, <c>LateUpdate</c>: every frame while active-and-enabled
/// and started. Only components that override them are called.</item>
/// <item><c>OnDisable</c>: whenever it stops being active-and-enabled, also right before it is destroyed.</item>
/// <item><c>OnDestroy</c>: once, when a component that woke is destroyed. <see cref="EngineObject.Destroy(EngineObject?)"/>
/// takes effect at the end of the frame; the object stays alive and usable until then.</item>
/// </list>
/// App callbacks (<c>OnApplicationFocus</c>, <c>OnApplicationPause</c>, <c>OnApplicationQuit</c>) reach every
/// active-and-enabled component that overrides them, in the app-event phase of the frame. The frame order as a whole is
/// documented on <see cref="EngineLoop"/>.
/// </summary>
public abstract class Component : EngineObject
{
    internal const int ListSlots = 6;

    /// <summary>The component's place in each <see cref="CallbackList"/>, by <see cref="CallbackKind"/>; −1 when not in it.</summary>
    internal readonly int[] ListIndex = { -1, -1, -1, -1, -1, -1 };

    private bool _enabled = true;
    internal bool Awoken;
    internal bool EnabledCalled;
    internal bool Started;
    internal bool StartQueued;
    internal CallbackMask Mask;
    internal List<Coroutine>? Routines;

    private GameObject _gameObject = null!;
    /// <summary>The object's transform, kept once read (an object's transform is made with it and never changes):
    /// the draw passes and the Update walk reach it without going through the object.</summary>
    private Transform? _transform;

    public GameObject GameObject
    {
        get => _gameObject;
        internal set { _gameObject = value; _transform = null; }
    }

    public Transform Transform => _transform ??= GameObject.Transform;

    public override string Name { get => GameObject?.Name ?? ""; set { if (GameObject is not null) GameObject.Name = value; } }

    /// <summary>The component's own switch; it acts only while its object is active in the hierarchy too.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            Lifecycle.Refresh(this);
        }
    }

    /// <summary>Enabled, on an object active in the hierarchy, woken and not destroyed: OnEnable has run and OnDisable not since.</summary>
    public bool IsActiveAndEnabled => EnabledCalled;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void FixedUpdate() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationFocus(bool hasFocus) { }
    protected virtual void OnApplicationPause(bool isPaused) { }
    protected virtual void OnApplicationQuit() { }

    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallUpdate() => Update();

    /// <summary>Takes this component off the per-frame Update walk until <see cref="ResumeUpdate"/> or its next
    /// enable: for a component that has nothing to do each frame until something it is told about changes.</summary>
    protected void PauseUpdate() => ObjectRegistry.UpdateList.Remove(this);

    /// <summary>Keeps this component in its place on the Update walk but has the walk pass it by, until
    /// <see cref="ReleaseUpdate"/>: for a component whose Update would return at once until something it is told
    /// about changes. Unlike <see cref="PauseUpdate"/> the order of the walk is kept, so a component released while
    /// the walk runs takes this frame's Update if its place is still to come, exactly as if it had been walked and
    /// had returned at once until then. Disabling it lets go of the hold (it is walked again after its next enable).</summary>
    protected void HoldUpdate() => ObjectRegistry.UpdateList.Hold(this);

    /// <summary>Ends a <see cref="HoldUpdate"/> (nothing when not held).</summary>
    protected void ReleaseUpdate() => ObjectRegistry.UpdateList.Release(this);

    /// <summary><see cref="HoldUpdate"/> for the LateUpdate walk: kept in its place and passed by until
    /// <see cref="ReleaseLateUpdate"/> (or its next enable).</summary>
    protected void HoldLateUpdate() => ObjectRegistry.LateList.Hold(this);

    /// <summary>Ends a <see cref="HoldLateUpdate"/> (nothing when not held).</summary>
    protected void ReleaseLateUpdate() => ObjectRegistry.LateList.Release(this);

    /// <summary>Whether the frame's Update walk is running now (a component woken from it may take this frame's step).</summary>
    protected static bool UpdateWalkRunning => ObjectRegistry.UpdateList.Walking;

    /// <summary>Puts a component taken off the Update walk by <see cref="PauseUpdate"/> back on it (while enabled; from
    /// the next frame when called during the walk).</summary>
    protected void ResumeUpdate()
    {
        if (EnabledCalled && !DestroyedFlag && (Mask & CallbackMask.Update) != 0) ObjectRegistry.UpdateList.Add(this);
    }
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();
    internal void CallAppFocus(bool v) => OnApplicationFocus(v);
    internal void CallAppPause(bool v) => OnApplicationPause(v);
    internal void CallAppQuit() => OnApplicationQuit();

    // Lookup shortcuts through the owning object.
    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInParent<T>(includeInactive);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponents<T>() where T : class => GameObject.GetComponents<T>();
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);
    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class => GameObject.GetComponentsInChildren(includeInactive, results);
    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInParent<T>(includeInactive);

    /// <summary>Starts a routine that steps once a frame after Update; the first step runs at once.
    /// It stops when the object is deactivated or destroyed (not when only this component is disabled).</summary>
    public Coroutine? StartCoroutine(IEnumerator routine)
    {
        if (!GameObject.ActiveInHierarchy || !IsAlive)
        {
            Log.Error($"Coroutine couldn't be started because the game object '{Name}' is inactive");
            return null;
        }
        return Coroutines.Start(this, routine);
    }

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine is not null) Coroutines.Stop(routine);
    }

    public void StopAllCoroutines() => Coroutines.StopAll(this);
}
