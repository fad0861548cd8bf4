using System.Security.Cryptography;
using Rattlejar.Engine;

namespace Rattlejar.App.Save;

/// <summary>
/// The player's settings, each its own preferences key outside the save record (resetting the record leaves them
/// alone). Every read and write goes to the preferences store; nothing is cached. Switches are stored as integers,
/// 1 on and 0 off; any stored integer other than 0 reads as on, and an absent switch reads as on.
/// </summary>
public static class GameSettings
{
    public const string SFX_KEY = "sfx";
    public const string MUSIC_KEY = "music";
    public const string NOTIFS_KEY = "notifs";
    public const string HAPTICS_KEY = "haptics";
    public const string BG_COLOUR_IDX_KEY = "bgcolouridx";
    public const string RECOVERYID_KEY = "recoveryid";

    /// <summary>The characters a recovery id is drawn from (no look-alikes such as 0/o, 1/l, 2/z, 5/s).</summary>
    public const string RECOVERY_ID_ALPHABET = "346789abcdfghjkmnpqrtvwxyz";
    public const int RECOVERY_ID_LENGTH = 16;

    /// <summary>Raised after <see cref="Sfx"/> is written, with the new value (the sound-effect player follows it).</summary>
    public static event Action<bool>? SfxToggled;

    /// <summary>Raised after <see cref="Music"/> is written, with the new value (the music player follows it).</summary>
    public static event Action<bool>? MusicToggled;

    /// <summary>Raised after <see cref="BGColourIdx"/> is written (also when unchanged), with the index as it now reads.</summary>
    public static event Action<int>? OnBGColourChanged;

    /// <summary>
    /// The number of background colours in the display tables, supplied by them once they are loaded; while it is
    /// not set any index of 0 or more is accepted. A stored index at or beyond it reads as 0.
    /// </summary>
    public static Func<int>? PaletteSize { get; set; }

    [ProcessReset]
    private static void ResetStatics()
    {
        SfxToggled = null;
        MusicToggled = null;
        OnBGColourChanged = null;
        PaletteSize = null;
    }

    public static bool Sfx
    {
        get => GetSwitch(SFX_KEY);
        set { SetSwitch(SFX_KEY, value); SfxToggled?.Invoke(value); }
    }

    public static bool Music
    {
        get => GetSwitch(MUSIC_KEY);
        set { SetSwitch(MUSIC_KEY, value); MusicToggled?.Invoke(value); }
    }

    public static bool Notifs
    {
        get => GetSwitch(NOTIFS_KEY);
        set => SetSwitch(NOTIFS_KEY, value);
    }

    public static bool Haptics
    {
        get => GetSwitch(HAPTICS_KEY);
        set => SetSwitch(HAPTICS_KEY, value);
    }

    /// <summary>
    /// The chosen background colour's index, 0 when absent. A stored index that is negative, or outside the palette
    /// when its size is known, reads as 0, so no reader can pick a colour that isn't there.
    /// </summary>
    public static int BGColourIdx
    {
        get
        {
            var idx = Preferences.GetInt(BG_COLOUR_IDX_KEY, 0);
            if (idx < 0) return 0;
            var size = PaletteSize?.Invoke();
            return size is int n && idx >= n ? 0 : idx;
        }
        set
        {
            Preferences.SetInt(BG_COLOUR_IDX_KEY, value);
            OnBGColourChanged?.Invoke(BGColourIdx);
        }
    }

    /// <summary>The installation's recovery id: 16 characters of <see cref="RECOVERY_ID_ALPHABET"/>, made and stored on first read.</summary>
    public static string RecoveryID
    {
        get
        {
            var id = Preferences.GetString(RECOVERYID_KEY, "");
            if (!string.IsNullOrEmpty(id)) return id;
            id = NewRecoveryId();
            Preferences.SetString(RECOVERYID_KEY, id);
            return id;
        }
    }

    /// <summary>A new id, each character drawn uniformly from the alphabet by the cryptographic random source.</summary>
    private static string NewRecoveryId() => string.Create(RECOVERY_ID_LENGTH, 0, static (chars, _) =>
    {
        for (var i = 0; i < chars.Length; i++)
            chars[i] = RECOVERY_ID_ALPHABET[RandomNumberGenerator.GetInt32(RECOVERY_ID_ALPHABET.Length)];
    });

    private static bool GetSwitch(string key) => Preferences.GetInt(key, 1) != 0;

    private static void SetSwitch(string key, bool on) => Preferences.SetInt(key, on ? 1 : 0);
}
