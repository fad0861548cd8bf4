using Rattlejar.Round;

namespace Rattlejar.Powers;

/// <summary>
/// The special-power engine of the game scene (<c>GameManager.toyPowerups</c>). <see cref="DoPowerupAction"/> fires a
/// character's special: the trigger sound, the big-head intro of the character (<see cref="introAnimation"/>), then a
/// copy of the character's special template (<c>ToyInfo.powerupTemplate</c>, see <see cref="SpecialTemplates"/>) as a
/// child of this object, and the round is held in the firing phase for the special's block time. Asked to fire after
/// the round has left play (the final bonus of the end of the round), it sweeps the player's toys in the end-of-round
/// character clear instead. <see cref="FireSecondarySpecialAsync"/> fires a second special inside a running one.
/// <para>Phases: <see cref="SpecialPhase.BigHead"/> for <see cref="bigHeadTime"/>, then <see cref="SpecialPhase.Action"/>
/// for the special's block time, then <see cref="SpecialPhase.None"/>. While the phase is not None the round clock and
/// the fan stand still and the meter can't fire; during the big-head intro the physics stands still too. The phase
/// waits are wall-clock delays (they run on while the round is paused); the special itself counts game time.</para>
/// <para>A fire is refused, with an error line and without any sound, intro or special, while another special fires,
/// when there is no round, for a character without a catalogue entry, in play for a character without a special, and
/// after the round once its character clear has run. Main thread only; the phase guard is the only exclusion.</para>
/// </summary>
public sealed class SpecialPowerupController : Component
{
    public enum SpecialPhase
    {
        None = 0,
        BigHead = 1,
        Action = 2,
    }

    /// <summary>The sound of a fire when the character has no sound of its own.</summary>
    public const string SPECIAL_FIRE_SFX = "special_fire";

    /// <summary>The specials' atlas; each big head named by <c>ToyInfo.bigHeadSprite</c> has an atlas of its own under
    /// "&lt;BIG_HEAD_ATLAS&gt;/Heads/&lt;name&gt;".</summary>
    public const string BIG_HEAD_ATLAS = "Atlases/Specials";

    /// <summary>The big-head intro: its object is hidden except while the intro plays; showing it plays the timeline,
    /// and the controller hides it again when the timeline stops.</summary>
    public TimelinePlayer? introAnimation;

    /// <summary>Shows the firing character's big head inside the intro.</summary>
    public SpriteRenderer? bigHead;

    /// <summary>Seconds (wall clock) of the intro before the special acts.</summary>
    public float bigHeadTime = 0.58f;

    /// <summary>Seconds (wall clock) between two toys of the end-of-round character clear.</summary>
    public float timeBetweenFinalPowerupClear = 0.1f;

    /// <summary>Seconds (wall clock) before the end-of-round character clear starts gathering.</summary>
    public const float CHARACTER_CLEAR_DELAY = 0.4f;

    /// <summary>Where the engine is: none, the big-head intro, or the special's action. (Set by the engine; tests may
    /// pose it.)</summary>
    public SpecialPhase Phase { get; internal set; }

    /// <summary>True while the phase is not <see cref="SpecialPhase.None"/>.</summary>
    public bool IsFiringPowerup => Phase != SpecialPhase.None;

    /// <summary>The toy id of the character whose primary special fires; empty while none fires.</summary>
    public string FiringToy { get; internal set; } = "";

    /// <summary>Primary fires accepted in this scene (for tests and the smoke session).</summary>
    public int NumFires { get; private set; }

    /// <summary>The round whose end-of-round character clear has run (a second one is refused).</summary>
    private GameRound? _characterClearRound;

    private readonly List<Toy> _candidates = new();
    private Action<TimelinePlayer>? _onIntroStopped;

    protected override void Awake()
    {
        _onIntroStopped = OnIntroStopped;
        _copies.Ending = ReleaseLateUpdate;
        if (introAnimation is not null)
        {
            introAnimation.Stopped += _onIntroStopped;
            introAnimation.GameObject.SetActive(false);
        }
    }

    protected override void OnDestroy()
    {
        if (introAnimation is not null && _onIntroStopped is not null) introAnimation.Stopped -= _onIntroStopped;
    }

    private void OnIntroStopped(TimelinePlayer player)
    {
        if (player.GameObject.IsAlive) player.GameObject.SetActive(false);
    }

    // ---------------------------------------------------------------- firing

    /// <summary>
    /// Fires the special of the character <paramref name="forToy"/> and returns at once the seconds the fire blocks:
    /// <see cref="bigHeadTime"/> plus the block time of the character's special template. After the round has left
    /// play this runs the end-of-round character clear (the seconds are still worked out from the template, 0 for its
    /// block when the character has none). A refused fire returns 0 and changes nothing.
    /// </summary>
    public float DoPowerupAction(string forToy)
    {
        if (Phase != SpecialPhase.None)
        {
            Log.Exception(new InvalidOperationException("Already firing a powerup"));
            return 0f;
        }
        var gm = GameManager.Instance;
        var round = gm?.CurrentRound;
        if (round is null)
        {
            Log.Error("Can't fire a special without a round");
            return 0f;
        }
        var entry = ToyData.GetToyInfo(forToy);
        if (entry is null) return 0f;
        var hasSpecial = SpecialTemplates.TryGet(entry.powerupTemplate, out var template, out var blockTime);
        var inGame = GameManager.IsInGame;
        if (inGame && !hasSpecial)
        {
            Log.Error("No special for " + entry.id + ": its template '" + entry.powerupTemplate + "' is not a registered special");
            return 0f;
        }
        if (!inGame && ReferenceEquals(_characterClearRound, round))
        {
            Log.Error("The round is over: its character clear has run already");
            return 0f;
        }
        if (!inGame) _characterClearRound = round;
        NumFires++;
        FireFlow(entry, hasSpecial ? template : null);
        return bigHeadTime + blockTime;
    }

    /// <summary>One primary fire, from its trigger sound to <see cref="OnActionCompleted"/>.</summary>
    private async void FireFlow(ToyInfo entry, Template? template)
    {
        try
        {
            PlayTriggerSound(entry);
            FiringToy = entry.id;
            ShowIntro(entry);
            Phase = SpecialPhase.BigHead;
            await TimeSpan.FromSeconds(bigHeadTime);
            if (!IsAlive) return;
            Phase = SpecialPhase.Action;
            if (!GameManager.IsInGame)
            {
                var round = GameManager.Instance?.CurrentRound;
                if (round is not null) _characterClearRound = round;
                await DoCharacterClearEffect();
                return;
            }
            var special = CreateSpecial(template!);
            var block = special?.blockTime ?? 0f;
            if (block > 0f) await TimeSpan.FromSeconds(block);
            if (!IsAlive) return;
            OnActionCompleted();
        }
        catch (Exception e)
        {
            Log.Exception(e);
            if (IsAlive) OnActionCompleted();
        }
    }

    /// <summary>
    /// Plays the intro of <paramref name="toyId"/> and makes its special without touching <see cref="Phase"/> or
    /// <see cref="FiringToy"/>; completes when that special's block time has passed. Outside play it fails at once with
    /// the invalid-program error "Can't fire secondary powerup when game ahs ended" (no sound, no intro), and the same
    /// after the intro when the round left play meanwhile (nothing is made). A character without an entry or a
    /// special fails at once too.
    /// </summary>
    public async Task FireSecondarySpecialAsync(string toyId)
    {
        if (!GameManager.IsInGame) throw new InvalidProgramException("Can't fire secondary powerup when game ahs ended");
        var entry = ToyData.GetToyInfo(toyId) ?? throw new ArgumentException("No catalogue entry for " + toyId, nameof(toyId));
        if (!SpecialTemplates.TryGet(entry.powerupTemplate, out var template, out _))
            throw new InvalidOperationException("No special for " + entry.id + ": its template '" + entry.powerupTemplate + "' is not a registered special");
        PlayTriggerSound(entry);
        ShowIntro(entry);
        await TimeSpan.FromSeconds(bigHeadTime);
        if (!GameManager.IsInGame || !IsAlive) throw new InvalidProgramException("Can't fire secondary powerup when game ahs ended");
        var special = CreateSpecial(template);
        var block = special?.blockTime ?? 0f;
        if (block > 0f) await TimeSpan.FromSeconds(block);
    }

    /// <summary>A signal of the intro timeline at the head's slam: the camera shakes.</summary>
    public void OnHeadSlam() => GameManager.Instance?.screenShake?.RandomShake();

    /// <summary>The end of every primary fire: no character fires, the phase is None.</summary>
    public void OnActionCompleted()
    {
        FiringToy = "";
        Phase = SpecialPhase.None;
    }

    private SpecialPowerup? CreateSpecial(Template template)
    {
        if (_copies.TakeParked(template) is { } kept) return kept;
        var copy = template.Instantiate(Transform);
        var special = copy.GetComponent<SpecialPowerup>();
        if (special is null) Log.Error("The special template '" + template.Path + "' has no SpecialPowerup at its root");
        else _copies.Made(special, template);
        return special;
    }

    // Copies of specials that start all over when active again, kept between fires.
    private readonly SpecialCopies _copies = new();

    /// <summary>Parks the copies that ended this frame; with none waiting, off the LateUpdate walk until one ends.</summary>
    protected override void LateUpdate()
    {
        _copies.ParkEnded();
        if (!_copies.AnyEnding) HoldLateUpdate();
    }

    private static void PlayTriggerSound(ToyInfo entry) =>
        RoundServices.PlaySfx(string.IsNullOrEmpty(entry.overrideSpecialTriggerSfx) ? SPECIAL_FIRE_SFX : entry.overrideSpecialTriggerSfx);

    /// <summary>Shows the character's big head and the intro object; an intro already playing goes on (only the
    /// head changes).</summary>
    private void ShowIntro(ToyInfo entry)
    {
        if (bigHead is not null) bigHead.Sprite = GetBigHeadSprite(entry.bigHeadSprite);
        if (introAnimation is null) return;
        var go = introAnimation.GameObject;
        if (!go.ActiveSelf) go.SetActive(true);
        else if (!introAnimation.IsPlaying) introAnimation.Play();
    }

    /// <summary>The big head of that name, from its own atlas (loaded when first asked for); none for an empty name or
    /// one no character has.</summary>
    public static Sprite? GetBigHeadSprite(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        return Resources.Load<SpriteAtlas>(BIG_HEAD_ATLAS + "/Heads/" + name)?.GetSprite(name);
    }

    // ---------------------------------------------------------------- end of round

    /// <summary>
    /// The end-of-round character clear (the phase is Action throughout): after <see cref="CHARACTER_CLEAR_DELAY"/>
    /// the live toys that connect with <see cref="FiringToy"/>, from the bottom left towards the top right (x + y
    /// ascending), join one clear group (each under its first toy) one every <see cref="timeBetweenFinalPowerupClear"/> seconds, each scored as
    /// the next toy of a chain in bonus score; the group is then cleared as one match without bombs, match score or
    /// meter fill, the bonus span closes, and the phase returns to None.
    /// </summary>
    private async Task DoCharacterClearEffect()
    {
        try
        {
            await TimeSpan.FromSeconds(CHARACTER_CLEAR_DELAY);
            var gm = GameManager.Instance;
            if (!IsAlive || gm is null || gm.toyContainer is null || gm.objectClearer is null) return;
            GatherCandidates(gm.toyContainer);
            if (_candidates.Count == 0) return;

            var root = _candidates[0];
            var group = gm.objectClearer.CreateMatch();
            group.SetRoot(root);
            gm.StartBonusScoring();
            root.MarkForFinalSpecialClear();
            gm.ScoreClearedToy(0, true);
            var matchIdx = 1;

            GatherCandidates(gm.toyContainer);
            var toys = _candidates.ToArray();
            for (var i = 0; i < toys.Length; i++)
            {
                var toy = toys[i];
                if (ReferenceEquals(toy, root) || !toy.IsInPlay) continue;
                await TimeSpan.FromSeconds(timeBetweenFinalPowerupClear);
                if (!IsAlive) return;
                // A toy that left play during the wait is not scored for a clear it won't get.
                if (!toy.IsInPlay) continue;
                // Under the root: hung toy to nearest toy, a diagonal walk of the jar makes a chain whose doubling
                // ripple would hold the end of the round for tens of seconds (see SpecialEffects.TryCatch).
                group.AddNode(toy, group.matchGroup.root);
                toy.MarkForFinalSpecialClear();
                gm.ScoreClearedToy(matchIdx, true);
                matchIdx++;
            }
            await TimeSpan.FromSeconds(timeBetweenFinalPowerupClear);
            await SpecialEffects.CompleteAsync(group, SpecialEffects.ClearSwitches.CharacterClear);
            gm.EndBonusScoring();
        }
        finally
        {
            if (IsAlive) OnActionCompleted();
        }
    }

    private void GatherCandidates(ToyContainer container)
    {
        _candidates.Clear();
        var toys = container.allToys;
        for (var i = 0; i < toys.Count; i++)
        {
            var t = toys[i];
            if (t.IsInPlay && Toy.CanConnect(t, FiringToy)) _candidates.Add(t);
        }
        SpecialEffects.SortDiagonal(_candidates);
    }
}
