namespace Rattlejar.Round;

/// <summary>
/// The ways out of a round, which the app's scene flow owns: a retry reloads the game scene with the same definition,
/// the end of a round returns to the hub. The scene flow (the app manager) sets both hooks when it wakes. Without it
/// (the game scene on its own, as the round's tests and the bench load it) a retry reloads the game scene in place
/// and a return to the hub only logs, leaving the scene as it is.
/// </summary>
public static class RoundExits
{
    public const string GAME_SCENE_NAME = "Game";

    /// <summary>Reloads the game scene and starts the definition again (a retry from the pause menu).</summary>
    public static Action<RoundData> ReloadGame = ReloadGameSceneInPlace;

    /// <summary>Reloads the game scene and plays the tutorial round again from its start (a retry in the tutorial).</summary>
    public static Action ReloadTutorial = ReloadTutorialInPlace;

    /// <summary>Leaves the game scene for the hub with what the hub should show.</summary>
    public static Action<GameManager.PostGameScreen> ReturnToHubFromGame = NoHub;

    [ProcessReset]
    public static void ResetToDefaults()
    {
        ReloadGame = ReloadGameSceneInPlace;
        ReloadTutorial = ReloadTutorialInPlace;
        ReturnToHubFromGame = NoHub;
    }

    private static void NoHub(GameManager.PostGameScreen info) =>
        Log.Warning($"Returning to the hub (map {info.showEventMap}, daily {info.showDaily}): there is no hub scene yet");

    /// <summary>Unloads the game scene (destroying its pooled objects), loads it again and starts the round in it.</summary>
    public static void ReloadGameSceneInPlace(RoundData round) => ReloadInPlace(gm => gm.StartGame(round));

    /// <summary>Unloads the game scene, loads it again and starts the tutorial round in it.</summary>
    public static void ReloadTutorialInPlace() => ReloadInPlace(static gm => gm.StartFtue());

    private static async void ReloadInPlace(Action<GameManager> start)
    {
        try
        {
            ObjectPoolController.DestroyAllPoolsInGroup(GAME_SCENE_NAME);
            if (SceneManager.GetSceneByName(GAME_SCENE_NAME) is not null) await SceneManager.UnloadSceneAsync(GAME_SCENE_NAME);
            await LoadGameScene();
            var gm = GameManager.Instance;
            if (gm is null) { Log.Error("The game scene has no round runner"); return; }
            start(gm);
        }
        catch (Exception e) { Log.Exception(e); }
    }

    /// <summary>Loads the game scene and makes it the active scene.</summary>
    public static async Task LoadGameScene()
    {
        var op = (SceneOperation)SceneManager.LoadSceneAsync(GAME_SCENE_NAME);
        await op;
        if (op.Scene is not null) SceneManager.SetActiveScene(op.Scene);
    }
}
