namespace Rattlejar.App.Shell;

/// <summary>
/// How the scene flow loads and unloads its content scenes and releases unreferenced assets. The game uses the
/// engine's scene manager (<see cref="EngineSceneLoader"/>); tests put a loader in its place that holds an operation
/// open until they complete it.
/// </summary>
public interface ISceneLoader
{
    /// <summary>Begins loading the scene additively; the operation is done once its objects have woken.</summary>
    AsyncOperation LoadSceneAsync(string sceneName);

    /// <summary>Begins unloading the loaded scene of that name; done once its objects are destroyed.</summary>
    AsyncOperation UnloadSceneAsync(string sceneName);

    /// <summary>Whether a scene of that name is loaded.</summary>
    bool IsLoaded(string sceneName);

    /// <summary>Makes the loaded scene of that name the active one (new objects are made in it); false when it is not loaded.</summary>
    bool SetActiveScene(string sceneName);

    /// <summary>Begins releasing the assets that nothing references any more.</summary>
    AsyncOperation UnloadUnusedAssets();
}
