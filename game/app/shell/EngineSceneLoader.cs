/*
 * Passes each request straight to the engine and keeps no state, so one shared instance is enough.
 */
namespace Rattlejar.App.Shell;

/// <summary>The scene flow's loader in the game: the engine's scene manager and resources.</summary>
public sealed class EngineSceneLoader : ISceneLoader
{
    public static readonly EngineSceneLoader Instance = new();

    public AsyncOperation LoadSceneAsync(string sceneName) => SceneManager.LoadSceneAsync(sceneName);

    public AsyncOperation UnloadSceneAsync(string sceneName) => SceneManager.UnloadSceneAsync(sceneName);

    public bool IsLoaded(string sceneName) => SceneManager.GetSceneByName(sceneName) is { IsLoaded: true };

    /// <summary>
    /// A name the manager doesn't know gives false rather than an exception; AppManager turns that
    /// false into a failed transition.
    /// </summary>
    public bool SetActiveScene(string sceneName) =>
        SceneManager.GetSceneByName(sceneName) is { } scene && SceneManager.SetActiveScene(scene);

    public AsyncOperation UnloadUnusedAssets() => Resources.UnloadUnusedAssets();
}
