using System.Text.Json.Nodes;
using Rattlejar.App.Save;
using Rattlejar.Engine;
using static Rattlejar.Tests.App.Save.SaveRecords;

namespace Rattlejar.Tests.App.Save;

/// <summary>
/// A preferences file damaged beside a played player's save record: one setting of the wrong type or out of range
/// drops that setting alone, and a file that can't be read is never taken for a new player.
/// </summary>
public sealed class DamagedPreferencesTests : IDisposable
{
    private readonly SaveHost _h = new();

    public void Dispose() => _h.Dispose();

    private static string PrefsPath => Path.Combine(Application.PersistentDataPath, Preferences.FileName);

    /// <summary>The played player's file: the save record, a recovery id, the switches, and one bad value.</summary>
    private static string FileWith(string section, string key, string value)
    {
        var root = new JsonObject
        {
            ["strings"] = new JsonObject { ["player_progress"] = Populated, ["recoveryid"] = "346789abcdfghjkm" },
            ["ints"] = new JsonObject { ["music"] = 0, ["haptics"] = 0, ["bgcolouridx"] = 1 },
            ["floats"] = new JsonObject(),
        };
        root[section]!.AsObject()[key] = JsonNode.Parse(value);
        return root.ToJsonString();
    }

    public static TheoryData<string, string, string> BadSettings => new()
    {
        { "ints", "sfx", "1.5" },
        { "ints", "sfx", "3000000000" },
        { "ints", "notifs", "\"on\"" },
        { "ints", "bgcolouridx", "-1e10" },
        { "strings", "recoveryid", "true" },
        { "strings", "cachedimageurl_merch.png", "{\"url\":1}" },
        { "floats", "vol", "1e39" },
        { "floats", "vol", "[0.5]" },
    };

    [Theory]
    [MemberData(nameof(BadSettings))]
    public void A_bad_setting_drops_only_itself_and_the_save_record_loads(string section, string key, string value)
    {
        Directory.CreateDirectory(Application.PersistentDataPath);
        File.WriteAllText(PrefsPath, FileWith(section, key, value));

        PlayerProgressController.LoadPlayerProgress();

        Assert.Equal(PopulatedPairs.ToDictionary(p => p.key, p => p.data), CurrentTexts());
        Assert.Equal(412, PlayerScores.ScoreState.totalPlays);
        Assert.Equal((false, false), (GameSettings.Music, GameSettings.Haptics));
        if (key != "recoveryid") Assert.Equal("346789abcdfghjkm", GameSettings.RecoveryID);
        if (key != "bgcolouridx") Assert.Equal(1, GameSettings.BGColourIdx);
        Assert.True(GameSettings.Sfx && GameSettings.Notifs);                    // dropped switches read as on
        Assert.False(_h.Log.HasContaining(LogLevel.Warning, "Resetting"));
        Assert.Contains("'" + key + "'", Assert.Single(_h.Log.Lines(LogLevel.Warning)));
        Assert.Empty(Directory.GetFiles(Application.PersistentDataPath, "*.corrupt-*"));

        // The next run reads the same player, the bad value gone for good once the file is written again.
        PlayerProgressController.SavePlayerProgress();
        _h.Restart();
        PlayerProgressController.LoadPlayerProgress();
        Assert.Equal(412, PlayerScores.ScoreState.totalPlays);
        Assert.Equal(0, _h.Log.Count(LogLevel.Warning));
    }

    [Fact]
    public void A_file_that_can_not_be_read_is_not_replaced_by_a_new_player()
    {
        Directory.CreateDirectory(Application.PersistentDataPath);
        var file = FileWith("ints", "sfx", "1");
        File.WriteAllText(PrefsPath, file);
        Preferences.ReadFile = _ => throw new UnauthorizedAccessException("Access to the path is denied.");

        PlayerProgressController.LoadPlayerProgress();
        PlayerScores.SubmitScore(10);
        PlayerProgressController.SavePlayerProgress();
        GameSettings.Sfx = false;

        Assert.Contains(PrefsPath, Assert.Single(_h.Log.Lines(LogLevel.Error)));
        Assert.Equal(file, File.ReadAllText(PrefsPath));
        Assert.Equal(new[] { PrefsPath }, Directory.GetFileSystemEntries(Application.PersistentDataPath));

        // Once the file can be read again the player is there as before.
        _h.Restart();
        PlayerProgressController.LoadPlayerProgress();
        Assert.Equal(412, PlayerScores.ScoreState.totalPlays);
    }
}

/// <summary>The game started with saving off (the player chose "Play without saving"): it runs, and writes nothing.</summary>
public sealed class NotSavingTests
{
    [Fact]
    public void A_game_told_not_to_save_plays_and_leaves_the_stored_file_as_it_was()
    {
        var options = Rattlejar.App.Shell.GameSetup.CreateOptions();
        options.SavingDisabledReason = "the folder '/data' can't be written (Read-only file system)";
        using var host = new HeadlessHost(options);
        Directory.CreateDirectory(Application.PersistentDataPath);
        var path = Path.Combine(Application.PersistentDataPath, Preferences.FileName);
        var file = "{\"strings\":{\"player_progress\":" + System.Text.Json.JsonSerializer.Serialize(SaveRecords.Populated) + "}}";
        File.WriteAllText(path, file);

        host.Boot(Rattlejar.App.Shell.AppManager.INIT_SCENE_NAME);
        host.Step(120);
        PlayerScores.SubmitScore(99_999);
        PlayerProgressController.SavePlayerProgress();
        GameSettings.Music = false;
        host.Quit();

        Assert.Equal(412 + 1, PlayerScores.ScoreState.totalPlays);             // the saved player was read
        Assert.Equal(file, File.ReadAllText(path));
        Assert.Equal(new[] { Preferences.FileName }, Directory.GetFiles(Application.PersistentDataPath).Select(Path.GetFileName));
        Assert.Equal(options.SavingDisabledReason, Preferences.SavingDisabledReason);
        Assert.False(Preferences.GetInt(GameSettings.MUSIC_KEY, 1) != 0);              // kept in memory for the session
    }
}
