using Rattlejar.Engine;

namespace Rattlejar.App.Save;

/// <summary>
/// Owns the one live save record: loads it once at start-up, resets it when it is missing or unreadable, and saves it
/// whenever a feature asks (right after each change that matters, and on quit; never on pause). The record is stored
/// as compact JSON under the preferences key "player_progress"; the preferences store writes atomically, so a save cut
/// short at any moment leaves the previous or the new record. Main thread only.
/// </summary>
public static class PlayerProgressController
{
    public const string PLAYER_PROGRESS_KEY = "player_progress";

    private static PlayerProgress? _playerProgress;

    /// <summary>The live record; none before the first load.</summary>
    internal static PlayerProgress? Current => _playerProgress;

    /// <summary>Start-up, before any scene: no record yet.</summary>
    [LoadHook(LoadPhase.SubsystemRegistration)]
    [ProcessReset]
    public static void Initialize() => _playerProgress = null;

    /// <summary>Reads the stored record and hands every feature its state; a missing or unreadable record resets all.</summary>
    public static void LoadPlayerProgress()
    {
        var text = Preferences.GetString(PLAYER_PROGRESS_KEY, "");
        if (string.IsNullOrEmpty(text))
        {
            ResetPlayerProgress();
            return;
        }
        try
        {
            _playerProgress = JsonContract.FromJson<PlayerProgress>(text);
            if (_playerProgress is null) ResetPlayerProgress();
            else _playerProgress.Load();
        }
        catch (Exception e)
        {
            Log.Warning("Failed to load player data from disk");
            Log.Exception(e);
            ResetPlayerProgress();
        }
    }

    /// <summary>
    /// Writes every feature's current state under "player_progress" and logs "Player Data Saved: " with the record's
    /// size and short hash (the whole text only as a debug line: a large record printed on every save cost more than
    /// the save). Before the record is loaded there is nothing to save, and nothing is written: writing then
    /// would replace the stored record with an empty one. A feature whose state can't be written leaves the stored
    /// record as it was (logged).
    /// </summary>
    public static void SavePlayerProgress()
    {
        if (_playerProgress is null)
        {
            Log.Warning("Player data not loaded yet; nothing saved");
            return;
        }

        string text;
        try
        {
            text = JsonContract.ToJson(_playerProgress);
        }
        catch (Exception e)
        {
            Log.Warning("Failed to save player data; the stored record is unchanged");
            Log.Exception(e);
            return;
        }

        Preferences.SetString(PLAYER_PROGRESS_KEY, text);
        LogUtils.LogColor("Player Data Saved: " + SaveLogText.Summary(text), new Color(0f, 1f, 1f));
        if (Log.DebugEnabled) Log.Debug("Player Data Saved: " + text);
    }

    /// <summary>A new record with every feature at its starting state, saved at once.</summary>
    public static void ResetPlayerProgress()
    {
        Log.Info("Resetting player data");
        _playerProgress = new PlayerProgress();
        _playerProgress.Load();
        SavePlayerProgress();
    }
}
