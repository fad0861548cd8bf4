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
            _playerProgress = ReadRecord(text);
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

    /// <summary>
    /// The stored record. Where a list holds something other than texts (a number, an object, a list in one slot),
    /// only those slots are dropped, so their features reset and the rest load: one damaged slot is damage to one
    /// feature. A text that isn't the record's shape at all throws, and every feature resets.
    /// </summary>
    private static PlayerProgress? ReadRecord(string text)
    {
        try
        {
            return JsonContract.FromJson<PlayerProgress>(text);
        }
        catch (System.Text.Json.JsonException strict)
        {
            System.Text.Json.Nodes.JsonNode? root;
            try { root = System.Text.Json.Nodes.JsonNode.Parse(text); }
            catch (System.Text.Json.JsonException) { throw strict; }
            if (root is not System.Text.Json.Nodes.JsonObject record) throw;
            var keys = Texts(record, "stateKeys");
            var data = Texts(record, "stateData");
            if (keys is null || data is null) throw;
            Log.Warning("The save record has slots that are not texts; their features reset");
            var progress = new PlayerProgress { stateKeys = keys!, stateData = data! };
            progress.OnAfterDeserialize();
            return progress;
        }
    }

    /// <summary>The list under <paramref name="name"/> with every element that is not a text as null; an absent
    /// list as empty; null when the value is there and not a list.</summary>
    private static List<string?>? Texts(System.Text.Json.Nodes.JsonObject record, string name)
    {
        if (!record.TryGetPropertyValue(name, out var node) || node is null) return new List<string?>();
        if (node is not System.Text.Json.Nodes.JsonArray list) return null;
        var texts = new List<string?>(list.Count);
        foreach (var item in list)
            texts.Add(item is System.Text.Json.Nodes.JsonValue v && v.TryGetValue<string>(out var s) ? s : null);
        return texts;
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
