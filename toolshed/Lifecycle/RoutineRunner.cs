using Rattlejar.Engine;

namespace Rattlejar.Toolshed;

/// <summary>
/// A hidden persistent host for engine routines (<see cref="Component.StartCoroutine"/>) started by code that has no
/// scene component of its own. Made on first use; lives for the whole run.
/// </summary>
public sealed class RoutineRunner : Component
{
    private static RoutineRunner? _instance;

    public static RoutineRunner Instance
    {
        get
        {
            if (!_instance.Exists())
            {
                var go = new GameObject("AsyncRoutineRunner");
                _instance = go.AddComponent<RoutineRunner>();
            }
            return _instance!;
        }
    }

    protected override void Awake()
    {
        GameObject.HideFlags = HideFlags.HideAndDontSave;
        DontDestroyOnLoad(GameObject);
    }

    [ProcessReset]
    private static void ResetForNewProcess() => _instance = null;
}
