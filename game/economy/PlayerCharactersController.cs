using System.Globalization;
using Rattlejar.App.Save;
using Rattlejar.LiveOps;
using Rattlejar.Round;

namespace Rattlejar.Economy;

/// <summary>
/// The player's characters: which characters of the catalogue are owned (in the order they were unlocked), the level
/// and experience of each, and which one plays. One record, <see cref="CharactersState"/>, saved under
/// "charactersState". Experience is only ever added here; a level is gained only through <see cref="LevelUpToy"/>,
/// one level per call, which the level-up popup makes. Nothing here saves: the caller saves the record when it wants
/// a change kept. Misuse (unlocking an owned character, experience for one not owned, a level-up that isn't ready) is
/// logged and refused, never raised. Main thread only.
/// </summary>
public static class PlayerCharactersController
{
    /// <summary>The first character: a new roster owns it and plays it.</summary>
    public const string START_TOY = "Neonrun_Barton";

    private static State _state = new();

    /// <summary>The roster record. Loading or resetting the save record replaces it; everything else changes it in place.</summary>
    public static State CharactersState
    {
        get => _state;
        set => _state = value ?? new State();
    }

    /// <summary>Raised with the id of the new current character whenever it is written (also when unchanged).</summary>
    public static event Action<string> PlayerCharacterChanged = NoOne;

    private static void NoOne(string _) { }

    [ProcessReset]
    private static void ResetForNewProcess()
    {
        _state = new State();
        PlayerCharacterChanged = NoOne;
    }

    /// <summary>The character that plays. Writing it raises <see cref="PlayerCharacterChanged"/>; it does not check ownership.</summary>
    public static string CurrentPlayerCharacter
    {
        get => _state.currentToy;
        set
        {
            _state.currentToy = value;
            PlayerCharacterChanged(value);
        }
    }

    /// <summary>The player owns the character.</summary>
    public static bool IsToyUnlocked(string toyId) => _state.GetProgressForToy(toyId) is not null;

    /// <summary>The level index (0 = level 1) of an owned character; −1 when it is not owned.</summary>
    public static int GetOwnedToyLevel(string toyId) => _state.GetProgressForToy(toyId)?.levelIdx ?? -1;

    /// <summary>
    /// Adds a character at level index 0 with no experience. Refused with a logged error, changing nothing, for a
    /// character already owned ("Tried to unlock already unlocked toy") or an id the catalogue doesn't have.
    /// </summary>
    public static void UnlockToy(string toyId)
    {
        if (IsToyUnlocked(toyId))
        {
            Log.Exception(new ArgumentException("Tried to unlock already unlocked toy", nameof(toyId)));
            return;
        }
        if (string.IsNullOrEmpty(toyId) || !ToyData.IsValidToyId(toyId))
        {
            Log.Exception(new ArgumentException("Tried to unlock a toy that is not in the catalogue: \"" + toyId + "\"", nameof(toyId)));
            return;
        }
        _state.toys.Add(new ToyProgress(toyId));
    }

    /// <summary>
    /// Adds experience to an owned character (its level doesn't change) and returns whether it can now level up.
    /// For a character not owned: logged ("Tried to add xp to locked toy"), false.
    /// </summary>
    public static bool AddXPToToy(string toy, int xp)
    {
        var progress = _state.GetProgressForToy(toy);
        if (progress is null)
        {
            Log.Exception(new ArgumentException("Tried to add xp to locked toy", nameof(toy)));
            return false;
        }
        progress.xpEarnedInLevel += xp;
        return progress.CanLevelUp;
    }

    /// <summary>
    /// One level up for an owned character that has the experience its level needs: the need is taken off its
    /// experience (the rest carries into the new level) and the missions count a level-up. Otherwise logged
    /// ("Tried to level up toy that isn't ready") and nothing changes.
    /// </summary>
    public static void LevelUpToy(string toy)
    {
        var progress = _state.GetProgressForToy(toy);
        if (progress is null || !progress.CanLevelUp)
        {
            Log.Exception(new InvalidProgramException("Tried to level up toy that isn't ready"));
            return;
        }
        var need = ToyXPData.GetXPRequiredForNextLevel(progress.levelIdx);
        progress.levelIdx += 1;
        progress.xpEarnedInLevel -= need;
        MissionControl.AddMissionProgress(Mission.GoalType.LevelUp, 1);
    }

    /// <summary>The saved roster: {"currentToy": id, "toys": [{"toy","levelIdx","xpEarnedInLevel"}, …]}.</summary>
    [Serializable]
    public sealed class State : IPlayerProgressState
    {
        /// <summary>The id of the character that plays.</summary>
        public string currentToy = START_TOY;

        /// <summary>One entry per owned character, in unlock order.</summary>
        public List<ToyProgress> toys = new();

        /// <summary>The first entry for the id (ordinal comparison); none when the character is not owned.</summary>
        public ToyProgress? GetProgressForToy(string toyId)
        {
            var list = toys;
            for (var i = 0; i < list.Count; i++)
                if (list[i] is not null && string.Equals(list[i].toy, toyId, StringComparison.Ordinal)) return list[i];
            return null;
        }

        /// <summary>A current character is named and at least one character is owned.</summary>
        public bool TryValidate() => !string.IsNullOrEmpty(currentToy) && toys is { Count: > 0 };
    }

    /// <summary>One owned character: its level index (0 = level 1) and the experience earned since its last level-up.</summary>
    [Serializable]
    public sealed class ToyProgress
    {
        public string toy = "";
        public int levelIdx;

        /// <summary>May reach or pass what the level needs; it stays there until a level-up is applied.</summary>
        public int xpEarnedInLevel;

        /// <summary>For reading a saved record.</summary>
        private ToyProgress() { }

        public ToyProgress(string toyId) => toy = toyId;

        public bool CanLevelUp => xpEarnedInLevel >= ToyXPData.GetXPRequiredForNextLevel(levelIdx);

        /// <summary>Experience over the level's need, clamped to [0, 1].</summary>
        public float NormalizedLevelProgress
        {
            get
            {
                var need = ToyXPData.GetXPRequiredForNextLevel(levelIdx);
                return need <= 0 ? 1f : Math.Clamp(xpEarnedInLevel / (float)need, 0f, 1f);
            }
        }
    }

    /// <summary>
    /// The saver of "charactersState". A reset gives the starting roster (the first character, owned and playing). A
    /// loaded record is mended rather than thrown away, each mend logged as a warning: entries without an id, with an
    /// id the catalogue doesn't have, or repeating an earlier id are dropped (the first of an id is kept); a negative
    /// level or experience reads as 0; a roster left empty owns the first character; and a current character that is
    /// not owned falls back to the first owned one.
    /// </summary>
    public sealed class ProgressSaver : PlayerProgressSaver<State>
    {
        public override void Reset()
        {
            _state = new State { currentToy = START_TOY };
            UnlockToy(START_TOY);
        }

        protected override bool CanRepair(State state) => true;

        protected override void LoadState(State state)
        {
            Repair(state);
            _state = state;
        }

        protected override State GetState() => _state;

        private static void Repair(State state)
        {
            state.toys ??= new List<ToyProgress>();
            // Without a catalogue (its asset failed to load, logged there) ids can't be checked: keep them all.
            var checkCatalogue = ToyData.Instance.toys.Length > 0;
            var kept = new List<ToyProgress>(state.toys.Count);
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var entry in state.toys)
            {
                if (entry is null || string.IsNullOrEmpty(entry.toy))
                {
                    Log.Warning("Dropped saved character entry without an id");
                    continue;
                }
                if (checkCatalogue && !ToyData.IsValidToyId(entry.toy))
                {
                    Log.Warning("Dropped saved character that is not in the catalogue: " + entry.toy);
                    continue;
                }
                if (!seen.Add(entry.toy))
                {
                    Log.Warning("Dropped repeated saved character: " + entry.toy);
                    continue;
                }
                if (entry.levelIdx < 0 || entry.xpEarnedInLevel < 0)
                {
                    Log.Warning(string.Create(CultureInfo.InvariantCulture,
                        $"Saved character {entry.toy} had level {entry.levelIdx} and experience {entry.xpEarnedInLevel}; negatives read as 0"));
                    entry.levelIdx = Math.Max(0, entry.levelIdx);
                    entry.xpEarnedInLevel = Math.Max(0, entry.xpEarnedInLevel);
                }
                kept.Add(entry);
            }
            if (kept.Count == 0)
            {
                Log.Warning("The saved roster owns no character; it gets " + START_TOY);
                kept.Add(new ToyProgress(START_TOY));
            }
            state.toys = kept;
            if (string.IsNullOrEmpty(state.currentToy) || state.GetProgressForToy(state.currentToy) is null)
            {
                Log.Warning("The saved current character \"" + state.currentToy + "\" is not owned; " + kept[0].toy + " plays");
                state.currentToy = kept[0].toy;
            }
        }
    }
}
