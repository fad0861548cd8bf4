using Rattlejar.App.Save;

namespace Rattlejar.Powers;

/// <summary>
/// The player's two first-time flags: whether the scripted tutorial round has been played to its end once, and
/// whether the hub has shown the first letter of the Bosun mission chain. Both start false on a new save record,
/// become true once and stay true. They are saved under "ftueState"; nothing here saves by itself (the caller that
/// set a flag that must last saves the record). Main thread only.
/// </summary>
public static class FtueController
{
    /// <summary>The saved record of the flags: {"hasCompletedGameTutorial":…,"hasSeenBosunMail":…}.</summary>
    [Serializable]
    public sealed class State : IPlayerProgressState
    {
        /// <summary>The tutorial round has been played to its end once (the title screen's Play then leads to the hub).</summary>
        public bool hasCompletedGameTutorial;

        /// <summary>The hub has shown the first Bosun mission letter.</summary>
        public bool hasSeenBosunMail;

        /// <summary>Every loaded state is usable; a missing key reads as false.</summary>
        public bool TryValidate() => true;
    }

    private static State _state = new();

    /// <summary>The current flags; a new default state until the save record is loaded.</summary>
    public static State FtueState
    {
        get => _state;
        set => _state = value ?? new State();
    }

    [ProcessReset]
    private static void ResetForNewProcess() => _state = new State();

    /// <summary>Sets <see cref="State.hasCompletedGameTutorial"/>; does not save.</summary>
    public static void MarkGameTutorialCompleted() => _state.hasCompletedGameTutorial = true;

    /// <summary>Sets <see cref="State.hasSeenBosunMail"/>; does not save.</summary>
    public static void MarkHasSeenBosunMail() => _state.hasSeenBosunMail = true;

    /// <summary>The saver of "ftueState".</summary>
    public sealed class ProgressSaver : PlayerProgressSaver<State>
    {
        public override void Reset() => _state = new State();
        protected override void LoadState(State state) => _state = state;
        protected override State GetState() => _state;
    }
}
