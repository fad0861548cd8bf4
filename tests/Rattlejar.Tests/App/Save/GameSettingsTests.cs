/*
 * Checks how GameSettings keeps four switches, a background colour index and a recovery id as
 * entries in Preferences. The tests write on one side and read on the other, through the property
 * or through the raw key, so key names and stored form are both held fixed. xUnit builds a new
 * instance for each test case, so the SaveHost field is created before the case and disposed after
 * it. Restart on that host stands for a new run of the game in which the stored preferences are
 * still there.
 */
using Rattlejar.App.Save;
using Rattlejar.Engine;

namespace Rattlejar.Tests.App.Save;

public sealed class GameSettingsTests : IDisposable
{
    private readonly SaveHost _h = new();

    public void Dispose() => _h.Dispose();

    [Fact]
    public void A_fresh_install_reads_every_switch_on_and_colour_zero_without_storing_anything()
    {
        // The getters run before the HasKey loop on purpose: a getter that stored its default
        // would leave a key behind and fail below.
        Assert.Equal((true, true, true, true, 0),
            (GameSettings.Sfx, GameSettings.Music, GameSettings.Notifs, GameSettings.Haptics, GameSettings.BGColourIdx));
        foreach (var key in new[] { "sfx", "music", "notifs", "haptics", "bgcolouridx" }) Assert.False(Preferences.HasKey(key));
    }

    /// <summary>
    /// Each row ties a raw key to a getter and a setter of the same property. Delegates are used
    /// because a property can't be passed by reference.
    /// </summary>
    public static TheoryData<string, Func<bool>, Action<bool>> Switches => new()
    {
        { "sfx", () => GameSettings.Sfx, v => GameSettings.Sfx = v },
        { "music", () => GameSettings.Music, v => GameSettings.Music = v },
        { "notifs", () => GameSettings.Notifs, v => GameSettings.Notifs = v },
        { "haptics", () => GameSettings.Haptics, v => GameSettings.Haptics = v },
    };

    [Theory]
    [MemberData(nameof(Switches))]
    public void A_switch_is_an_integer_key_where_anything_but_zero_is_on(string key, Func<bool> read, Action<bool> write)
    {
        // The value 2 is on but isn't the written form. Writing back the true it reads as turns it
        // into 1.
        Preferences.SetInt(key, 2);
        Assert.True(read());
        write(read());
        Assert.Equal(1, Preferences.GetInt(key));

        write(false);
        Assert.Equal(0, Preferences.GetInt(key));
        Assert.False(read());

        _h.Restart();                                     // kept across runs
        Assert.False(read());
        Preferences.SetInt(key, -7);
        Assert.True(read());
    }

    [Fact]
    public void Writing_sound_or_music_tells_the_players_at_once_with_the_new_value()
    {
        var heard = new List<string>();
        GameSettings.SfxToggled += v => heard.Add("sfx " + v);
        // The handler reads the key while the event is being raised, so "stored 0" proves that the
        // value is stored before listeners run.
        GameSettings.MusicToggled += v => heard.Add("music " + v + " stored " + Preferences.GetInt("music"));
        GameSettings.Sfx = false;
        GameSettings.Music = false;
        GameSettings.Music = true;
        GameSettings.Notifs = false;
        GameSettings.Haptics = false;
        // Three entries for five writes: notifs and haptics reach neither listener.
        Assert.Equal(new[] { "sfx False", "music False stored 0", "music True stored 1" }, heard);
    }

    [Fact]
    public void Writing_the_colour_raises_the_change_once_with_the_new_index_even_when_unchanged()
    {
        var seen = new List<int>();
        GameSettings.OnBGColourChanged += seen.Add;
        GameSettings.BGColourIdx = 2;
        GameSettings.BGColourIdx = 2;
        Assert.Equal(new[] { 2, 2 }, seen);
        Assert.Equal(2, Preferences.GetInt("bgcolouridx"));
    }

    [Theory]
    [InlineData(3, null, 3)]      // palette size not known yet: any index of 0 or more
    [InlineData(99, null, 99)]
    [InlineData(-1, null, 0)]
    [InlineData(int.MinValue, null, 0)]
    [InlineData(3, 4, 3)]
    [InlineData(4, 4, 0)]         // one past the last colour
    [InlineData(250, 4, 0)]
    [InlineData(-2, 4, 0)]
    [InlineData(0, 0, 0)]
    public void A_stored_colour_outside_the_palette_reads_as_zero(int stored, int? paletteSize, int expected)
    {
        // Rows with null leave PaletteSize as the host set it. With a size of 4 the valid indexes
        // are 0 to 3, so 3 stays 3 and 4 reads as 0.
        if (paletteSize is int n) GameSettings.PaletteSize = () => n;
        // The raw key is written directly, so the range check has to happen on reading.
        Preferences.SetInt("bgcolouridx", stored);
        Assert.Equal(expected, GameSettings.BGColourIdx);

        var seen = new List<int>();
        GameSettings.OnBGColourChanged += seen.Add;
        // The setter gets the unchecked number: with 250 and a palette of 4, the listener must
        // hear 0.
        GameSettings.BGColourIdx = stored;
        Assert.Equal(new[] { expected }, seen);   // listeners get the index as it reads
    }

    [Fact]
    public void The_recovery_id_is_made_once_from_the_alphabet_and_kept()
    {
        var id = GameSettings.RecoveryID;
        Assert.Equal(16, id.Length);
        Assert.All(id, c => Assert.Contains(c, "346789abcdfghjkmnpqrtvwxyz"));
        Assert.Equal(id, GameSettings.RecoveryID);
        Assert.Equal(id, Preferences.GetString("recoveryid"));

        _h.Restart();
        Assert.Equal(id, GameSettings.RecoveryID);

        // This text has 15 characters and letters outside the alphabet, such as e and o, so a
        // stored id is returned without a check of its form.
        Preferences.SetString("recoveryid", "keepthisoneasis");
        Assert.Equal("keepthisoneasis", GameSettings.RecoveryID);
    }

    [Fact]
    public void Recovery_ids_of_different_installs_differ_and_use_the_whole_alphabet()
    {
        var seen = new HashSet<char>();
        var ids = new HashSet<string>();
        for (var i = 0; i < 60; i++)
        {
            // The getter returns a stored id as it is, so the key must go before each round to
            // force a new draw.
            Preferences.DeleteKey("recoveryid");
            var id = GameSettings.RecoveryID;
            ids.Add(id);
            seen.UnionWith(id);
        }
        Assert.Equal(60, ids.Count);
        // 60 ids of 16 characters give 960 draws, about 37 for each letter with an even draw, so a
        // letter missing by chance is next to impossible.
        Assert.Equal(26, seen.Count);   // 960 draws over 26 letters: a missing letter would mean a biased draw
    }
}
