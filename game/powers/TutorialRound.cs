using System.Runtime.CompilerServices;
using Rattlejar.App.Save;
using Rattlejar.App.UI;
using Rattlejar.Round;

namespace Rattlejar.Powers;

/// <summary>
/// The scripted first round of a new player (<c>GameManager.tutorialController</c>). It teaches, one step at a time,
/// a small connection, a longer one, one long enough to leave a bomb, setting the bomb off, fever, firing the
/// character's special and the fan. While it runs it hides the round clock, the score, the fan button and the pause
/// button, keeps fever from starting on its own and keeps the special meter from firing; each step's text shows in
/// the prompt bubble and the arrow cluster points at what the step wants. At the end it restores the HUD and turns
/// into a regular round (the first time, which is recorded and saved) or returns to the hub (a replay).
/// <para>Steps (0 to 10): tap to start; a first connection; a connection of six; a connection of seven that leaves
/// a bomb; setting the bomb off; fever and its tap; matching until fever ends; firing the special; a tap; the fan;
/// a last tap. Steps 1 to 4 repeat from a fresh spawn on the board when they fail (a connection too short, or nothing
/// done within <see cref="MAX_WAIT_TIME"/> seconds of game time).</para>
/// <para>Timing: the script is one asynchronous flow on the main thread; its polls yield one frame each. Match time-outs
/// and the arrows count game time (they stand still while paused); the fixed pauses and the bubble run on the wall
/// clock. A pause or a focus loss holds the script where it is: a step does not begin, and no tap counts, until the
/// round is back in play, and a connection held when the interruption came is dropped rather than completed.</para>
/// </summary>
public sealed class TutorialRound : Component
{
    /// <summary>One step's texts: the instruction, and the text shown when the step is repeated after a failure.</summary>
    [Serializable]
    public sealed class TutorialStep
    {
        public LocTerm promptTerm = new();
        public LocTerm failureTerm = new();

        public TutorialStep() { }

        public TutorialStep(string prompt, string failure = "")
        {
            promptTerm = new LocTerm(prompt);
            failureTerm = new LocTerm(failure);
        }
    }

    /// <summary>Seconds of game time a match wait may last.</summary>
    public const float MAX_WAIT_TIME = 30f;

    /// <summary>The arrow-free radius given to the arrow cluster (its local units).</summary>
    public const float NO_ARROW_RADIUS_FOR_TOYS = 80f;

    /// <summary>Friction of the toys while the tutorial runs: they slide together into a heap that connects.</summary>
    public const float TUTORIAL_FRICTION = 0.2f;

    /// <summary>The steps of the script.</summary>
    public const int NUM_STEPS = 11;

    /// <summary>Seconds of game time the script waits for the bomb of step 3's long connection to appear.</summary>
    public const float BOMB_APPEAR_TIME = 5f;

    public const string PLAYER_TOY = RoundData.FTUE_PLAYER_TOY;
    public const string PLUM = "Plumtoe_Plum", AMBER = "Cryptshot_AmberShell", VURT = "Grave_Vurt";

    // ---------------------------------------------------------------- settings

    /// <summary>The round clock display.</summary>
    public GameObject? countdownClock;

    /// <summary>The score display.</summary>
    public GameObject? score;

    /// <summary>The fan button, hidden until step 9.</summary>
    public FanButton? fanButton;

    /// <summary>The pause button.</summary>
    public GameObject? pauseButton;

    public FtueTextBubble? promptText;
    public TutorialArrows? arrows;

    /// <summary>Where the arrows point when toys are spawned for a connection.</summary>
    public Transform? connectionArrowPos;

    /// <summary>The texts of steps 0 to 10.</summary>
    public TutorialStep[] steps = Array.Empty<TutorialStep>();

    /// <summary>The toys' material.</summary>
    public PhysicsMaterial2D? toyMat;

    /// <summary>The material's friction before the tutorial changed it.</summary>
    public float origFriction;

    // ---------------------------------------------------------------- flow state

    /// <summary>The step whose text is shown.</summary>
    public int curStep;

    /// <summary>The current step is being repeated after a failure.</summary>
    public bool hasStepFailed;

    /// <summary>What the script waits for at a step's test.</summary>
    public enum Wait
    {
        None = 0,
        Tap = 1,
        Match = 2,
        Special = 3,
        SpecialClear = 4,
        FanOn = 5,
        FanOff = 6,
    }

    /// <summary>What the script is waiting for now (none between the tests: spawns, prompts, pauses).</summary>
    public Wait Waiting { get; private set; }

    /// <summary>The script is running.</summary>
    public bool IsRunning { get; private set; }

    /// <summary>The script has run to its end.</summary>
    public bool IsFinished { get; private set; }

    /// <summary>Raised as each step begins (its index; a repeated step again).</summary>
    public event Action<int>? StepStarted;

    private bool _frictionChanged;
    private readonly FrameSignal _frame = new();
    private int _run;
    private GameManager? _gm;
    private bool _pressArmed;
    private float _clock;

    private sealed class ScriptStoppedException : Exception
    {
        public ScriptStoppedException() : base("The tutorial's scene is gone") { }
    }

    // ---------------------------------------------------------------- lifecycle

    protected override void OnEnable()
    {
        if (toyMat is null || _frictionChanged) return;
        origFriction = toyMat.Friction;
        toyMat.Friction = TUTORIAL_FRICTION;
        _frictionChanged = true;
    }

    protected override void OnDisable()
    {
        if (toyMat is null || !_frictionChanged) return;
        toyMat.Friction = origFriction;
        _frictionChanged = false;
    }

    protected override void Update()
    {
        // A press counts towards a tap only when it began in play; one that began over the pause menu (its Continue
        // button) does not.
        if (Input.PrimaryPressedThisFrame) _pressArmed = !Interrupted;
        if (Interrupted) _pressArmed = false;
        else _clock += Time.DeltaTime;
        _frame.Fire();
    }

    /// <summary>The round is paused or the app has lost focus: the script holds.</summary>
    private bool Interrupted => (_gm?.IsPaused ?? false) || !Application.IsFocused;

    // ---------------------------------------------------------------- interface

    /// <summary>Shows the tutorial: friction, the HUD parts it does not want yet hidden, fever and the special blocked.</summary>
    public void StartTutorialRound()
    {
        _gm = GameManager.Instance;
        GameObject.SetActive(true);
        Enabled = true;
        IsFinished = false;
        countdownClock?.SetActive(false);
        score?.SetActive(false);
        fanButton?.GameObject.SetActive(false);
        pauseButton?.SetActive(false);
        if (FeverMeter is { } fever) fever.CanGetFever = false;
        if (_gm?.input is { } input) input.completeTouchOnInterrupt = false;
        BlockSpecial(true);
        arrows?.GameObject.SetActive(false);
    }

    /// <summary>The tutorial intro's end: the script starts (not awaited).</summary>
    public void OnFtueIntroFinished()
    {
        if (IsRunning) { Log.Warning("The tutorial's script is already running"); return; }
        DoTutorial();
    }

    /// <summary>The step script, fire and forget.</summary>
    public async void DoTutorial()
    {
        var run = ++_run;
        _gm ??= GameManager.Instance;
        IsRunning = true;
        try
        {
            await RunStepsAsync(run);
            await FinishAsync(run);
        }
        catch (ScriptStoppedException) { Log.Info("Tutorial stopped: its scene was left or its round replaced"); }
        catch (Exception e) { Log.Exception(e); }
        finally
        {
            if (run == _run)
            {
                IsRunning = false;
                Waiting = Wait.None;
            }
        }
    }

    private GameManager Gm => _gm ?? throw new InvalidOperationException("The tutorial needs a round runner");
    private ToyContainer Container => Gm.toyContainer ?? throw new InvalidOperationException("The tutorial needs the rattler");
    private FeverMeter? FeverMeter => _gm?.uiController?.feverMeter;
    private SpecialMeter? SpecialMeter => _gm?.uiController?.specialMeter;
    /// <summary>The script's clock: game time (it stands still while paused) that also stands still while the app has
    /// lost focus, so that no time-out runs out behind the player's back.</summary>
    private float Now => _clock;

    private void NextStep()
    {
        curStep++;
        hasStepFailed = false;
    }

    private async Task RunStepsAsync(int run)
    {
        curStep = 0;
        hasStepFailed = false;

        // 0: read and tap.
        await BeginStepAsync(run);
        await ShowTutorialStepAsync(curStep, true, false);
        await WaitForTapAsync(run);
        await HideAsync(run);
        await PauseAsync(run, 1f);
        NextStep();

        // 1: a first connection. A failure shows the same prompt again.
        while (true)
        {
            await BeginStepAsync(run);
            SetBoardInput(false);
            SpawnToys(PLAYER_TOY, 3, true);
            await ShowTutorialStepAsync(curStep, false, false);
            SetBoardInput(true);
            if (await WaitForMatchAsync(1, true, run, PLAYER_TOY, 3)) break;
            FailStep(false);
        }
        ArrowsOff();
        await HideAsync(run);
        await PauseAsync(run, 1f);
        NextStep();

        // 2: a connection of six.
        while (true)
        {
            await BeginStepAsync(run);
            SetBoardInput(false);
            SpawnToys(PLAYER_TOY, 6, true);
            await PauseAsync(run, 1f);
            await ShowTutorialStepAsync(curStep, false, hasStepFailed);
            SetBoardInput(true);
            if (await WaitForMatchAsync(6, true, run, PLAYER_TOY, 6)) break;
            FailStep(true);
        }
        ArrowsOff();
        await HideAsync(run);
        await PauseAsync(run, 1f);
        NextStep();

        // 3: a connection of seven, which leaves a bomb; 4: setting it off. A failure of 4 goes back to 3.
        while (true)
        {
            await BeginStepAsync(run);
            SetBoardInput(false);
            SpawnToys(PLUM, 2, false);
            SpawnToys(PLAYER_TOY, 10, true);
            SpawnToys(AMBER, 2, false);
            SpawnToys(VURT, 2, false);
            await PauseAsync(run, 1f);
            await ShowTutorialStepAsync(curStep, false, hasStepFailed);
            SetBoardInput(true);
            if (!await WaitForMatchAsync(7, true, run, PLAYER_TOY, 7))
            {
                FailStep(true);
                continue;
            }
            SetBoardInput(false);
            ArrowsOff();
            await HideAsync(run);
            await PauseAsync(run, 1f);
            NextStep();

            await BeginStepAsync(run);
            await ShowTutorialStepAsync(curStep, false, false);
            var bomb = await WaitForBombAsync(run);
            if (bomb is not null)
            {
                ShowArrowAt(bomb.Position);
                SetBoardInput(true);
                if (await WaitForMatchAsync(1, true, run)) break;
            }
            else Log.Warning("The tutorial's long connection left no bomb");
            FailStep(true);
            curStep = 3;
        }
        ArrowsOff();
        await HideAsync(run);
        NextStep();

        // 5: fever, held full until the tap.
        await BeginStepAsync(run);
        var fever = FeverMeter;
        if (fever is not null)
        {
            fever.FillCompletely();
            fever.Enabled = false;
        }
        await ShowTutorialStepAsync(curStep, true, false);
        await WaitForTapAsync(run);
        if (fever is not null) fever.Enabled = true;
        NextStep();

        // 6: matching until fever ends.
        await BeginStepAsync(run);
        Gm.toySpawner?.FillContainer();
        await ShowTutorialStepAsync(curStep, false, false);
        do
        {
            await WaitForMatchAsync(1, true, run);
            promptText?.Hide();
            Gm.toySpawner?.FillContainer();
        } while (Gm.IsFeverRunning);
        if (fever is not null) fever.CanGetFever = false;
        SetBoardInput(false);
        await HideAsync(run);
        await PauseAsync(run, 1f);
        NextStep();

        // 7: firing the special. The wait for its clearing ends when it clears a toy, or, for a special that clears
        // none, once it has stopped firing and the player taps, or after the match time-out.
        await BeginStepAsync(run);
        SpecialMeter?.FillMeter(1f);
        await ShowTutorialStepAsync(curStep, false, false);
        BlockSpecial(false);
        if (SpecialMeter is { } meter) ShowArrowAt(meter.Transform.Position.XY());
        await WaitForSpecialAsync(run);
        ArrowsOff();
        await WaitForSpecialClearAsync(run);
        BlockSpecial(true);
        await HideAsync(run);
        await PauseAsync(run, 4f);
        NextStep();

        // 8: read and tap.
        await BeginStepAsync(run);
        await ShowTutorialStepAsync(curStep, true, false);
        await WaitForTapAsync(run);
        await HideAsync(run);
        NextStep();

        // 9: the fan: pressed, then run until it stops again.
        await BeginStepAsync(run);
        fanButton?.GameObject.SetActive(true);
        await ShowTutorialStepAsync(curStep, false, false);
        if (fanButton is not null)
        {
            ShowArrowAt(fanButton.Transform.Position.XY());
            Waiting = Wait.FanOn;
            while (!fanButton.IsFanOn) { await NextFrame; Check(run); }
            Waiting = Wait.None;
            ArrowsOff();
            await HideAsync(run);
            Waiting = Wait.FanOff;
            while (fanButton.IsFanOn) { await NextFrame; Check(run); }
            Waiting = Wait.None;
        }
        else
        {
            Log.Error("The tutorial has no fan button");
            await HideAsync(run);
        }
        await PauseAsync(run, 1f);
        NextStep();

        // 10: read and tap.
        await BeginStepAsync(run);
        await ShowTutorialStepAsync(curStep, true, false);
        await WaitForTapAsync(run);
        await HideAsync(run);
    }

    /// <summary>A failed step of 1 to 4: the arrows go, the board is cleared, and the step repeats from its spawn.</summary>
    private void FailStep(bool markFailed)
    {
        Log.Info($"Tutorial step {curStep} failed");
        ArrowsOff();
        Container.ClearBoard();
        if (markFailed) hasStepFailed = true;
    }

    /// <summary>After step 10: the HUD back, then a regular round (the first time) or the hub (a replay).</summary>
    private async Task FinishAsync(int run)
    {
        await HoldWhileInterruptedAsync(run);
        var gm = Gm;
        countdownClock?.SetActive(true);
        score?.SetActive(true);
        fanButton?.GameObject.SetActive(true);
        pauseButton?.SetActive(true);
        SetBoardInput(true);
        if (gm.input is { } input) input.completeTouchOnInterrupt = true;
        if (FeverMeter is { } fever) fever.CanGetFever = true;
        BlockSpecial(false);
        IsFinished = true;
        if (FtueController.FtueState.hasCompletedGameTutorial)
        {
            Log.Info("Tutorial replay finished: back to the hub");
            gm.ExitGame(default);
            return;
        }
        Log.Info("Tutorial finished: on into a regular round");
        gm.EndFtue();
        FtueController.MarkGameTutorialCompleted();
        PlayerProgressController.SavePlayerProgress();
        GameObject.SetActive(false);
    }

    // ---------------------------------------------------------------- prompts, toys and arrows

    /// <summary>Shows a step's prompt (its failure text when <paramref name="isFailure"/>); completes once it is shown.</summary>
    public async Task ShowTutorialStepAsync(int stepIdx, bool canTapToContinue, bool isFailure)
    {
        var term = StepTerm(stepIdx, isFailure);
        Log.Info($"Tutorial step {stepIdx}: {term}");
        if (promptText is null) return;
        var run = _run;
        await promptText.ShowAsync(term, canTapToContinue);
        Check(run);
    }

    /// <summary><see cref="ShowTutorialStepAsync"/> without waiting.</summary>
    public async void ShowTutorialStep(int stepIdx, bool canTapToContinue, bool isFailure)
    {
        try { await ShowTutorialStepAsync(stepIdx, canTapToContinue, isFailure); }
        catch (ScriptStoppedException) { }
        catch (Exception e) { Log.Exception(e); }
    }

    /// <summary>The term a step shows; an empty failure text falls back to the prompt.</summary>
    public string StepTerm(int stepIdx, bool isFailure)
    {
        if (stepIdx < 0 || stepIdx >= steps.Length)
        {
            Log.Error($"The tutorial has no text for step {stepIdx}");
            return "";
        }
        var step = steps[stepIdx];
        var failure = step.failureTerm?.Term ?? "";
        return isFailure && failure.Length > 0 ? failure : step.promptTerm?.Term ?? "";
    }

    /// <summary>Spawns toys of a kind one after another at the spawner's spawn points; with arrows, then points them
    /// at <see cref="connectionArrowPos"/>.</summary>
    public void SpawnToys(string toyId, int number, bool showArrows)
    {
        var spawner = Gm.toySpawner;
        if (spawner is null) { Log.Error("The tutorial can't spawn toys without a spawner"); return; }
        for (var i = 0; i < number; i++) spawner.SpawnToy(toyId);
        if (showArrows && connectionArrowPos is not null) ShowArrowAt(connectionArrowPos.Position.XY());
    }

    /// <summary>Moves the arrow cluster to a world point and (re)activates it, which clears the old arrows.</summary>
    public void ShowArrowAt(Vector2 pos)
    {
        if (arrows is null) return;
        arrows.Transform.Position = new Vector3(pos, 0f);
        arrows.noArrowRadius = NO_ARROW_RADIUS_FOR_TOYS;
        arrows.GameObject.SetActive(false);
        arrows.GameObject.SetActive(true);
    }

    private void ArrowsOff() => arrows?.GameObject.SetActive(false);

    private void SetBoardInput(bool on)
    {
        if (_gm?.input is { } input) input.Enabled = on;
    }

    /// <summary>Blocks or unblocks the special meter's firing for the tutorial.</summary>
    private void BlockSpecial(bool isBlocked) => SpecialMeter?.ToggleBlockedForFtue(isBlocked);

    // ---------------------------------------------------------------- waits

    /// <summary>
    /// Until the rattler holds fewer toys than at the start (bombs not counted), or, with <paramref name="timeout"/>,
    /// <see cref="MAX_WAIT_TIME"/> seconds of game time. True when the count fell by at least
    /// <paramref name="minConnectionSize"/>.
    /// </summary>
    public async Task<bool> WaitForMatchAsync(int minConnectionSize, bool timeout) => await WaitForMatchAsync(minConnectionSize, timeout, _run);

    /// <param name="gatherId">With a toy id: once the board first comes to rest, toys of that kind that lie apart
    /// from its biggest group are moved onto it when the group is smaller than <paramref name="gatherNeed"/>, so
    /// the connection the step asks for is always there to be made.</param>
    private async Task<bool> WaitForMatchAsync(int minConnectionSize, bool timeout, int run, string? gatherId = null, int gatherNeed = 0)
    {
        var container = Container;
        var start = container.NumToys;
        var end = Now + MAX_WAIT_TIME;
        var gathered = gatherId is null;
        Waiting = Wait.Match;
        try
        {
            while (true)
            {
                { await NextFrame; Check(run); }
                if (!gathered && BoardAtRest())
                {
                    gathered = true;
                    GatherToys(gatherId!, gatherNeed);
                }
                var n = container.NumToys;
                if (n < start) return n <= start - minConnectionSize;
                if (timeout && Now >= end) return false;
            }
        }
        finally { Waiting = Wait.None; }
    }

    /// <summary>Every toy is asleep and no connection is being held.</summary>
    private bool BoardAtRest()
    {
        if ((Gm.turnController?.CurrentMatchCount ?? 0) > 0) return false;
        var toys = Container.allToys;
        for (var i = 0; i < toys.Count; i++)
            if (toys[i].RigidBody.IsAwake) return false;
        return true;
    }

    private readonly List<Toy> _group = new();

    /// <summary>
    /// When the biggest connected group of <paramref name="toyId"/> is smaller than <paramref name="need"/> (and
    /// there are that many of the kind on the board), each stray toy of the kind is set down on top of the group's
    /// highest member, where it joins the group.
    /// </summary>
    public void GatherToys(string toyId, int need)
    {
        var container = Container;
        container.FindBiggestMatch(_group, toyId);
        if (_group.Count >= need || _group.Count == 0) return;
        var toys = container.allToys;
        var moved = 0;
        for (var i = 0; i < toys.Count && _group.Count < need; i++)
        {
            var stray = toys[i];
            if (stray.OverrideMatchId != toyId || _group.Contains(stray)) continue;
            var top = _group[0];
            for (var k = 1; k < _group.Count; k++)
                if (_group[k].Position.Y > top.Position.Y) top = _group[k];
            var p = top.Position + new Vector2(0f, 1.7f);
            stray.RigidBody.Velocity = Vector2.Zero;
            stray.RigidBody.Position = p;
            stray.Transform.Position = new Vector3(p, 0f);
            _group.Add(stray);
            moved++;
        }
        _group.Clear();
        if (moved > 0) Log.Info($"Tutorial: moved {moved} {toyId} onto their heap");
    }

    /// <summary>Until a special is firing.</summary>
    public Task WaitForSpecialAsync() => WaitForSpecialAsync(_run);

    private async Task WaitForSpecialAsync(int run)
    {
        Waiting = Wait.Special;
        while (!(Gm.toyPowerups?.IsFiringPowerup ?? false)) { await NextFrame; Check(run); }
        Waiting = Wait.None;
    }

    /// <summary>
    /// After the special fired: until the rattler holds fewer toys than when this began; or, once the special has
    /// stopped firing, the player's tap; or <see cref="MAX_WAIT_TIME"/> seconds of game time. A special that clears
    /// nothing thus never holds the tutorial.
    /// </summary>
    private async Task WaitForSpecialClearAsync(int run)
    {
        var container = Container;
        var start = container.NumToys;
        var end = Now + MAX_WAIT_TIME;
        Waiting = Wait.SpecialClear;
        try
        {
            while (true)
            {
                { await NextFrame; Check(run); }
                if (container.NumToys < start || Now >= end) return;
                if (!(Gm.toyPowerups?.IsFiringPowerup ?? false) && TappedThisFrame) return;
            }
        }
        finally { Waiting = Wait.None; }
    }

    /// <summary>Until the primary pointer is released anywhere on the screen, in play.</summary>
    public Task WaitForTapAsync() => WaitForTapAsync(_run);

    private async Task WaitForTapAsync(int run)
    {
        Waiting = Wait.Tap;
        do { await NextFrame; Check(run); }
        while (!TappedThisFrame);
        Waiting = Wait.None;
    }

    /// <summary>Until <paramref name="time"/> seconds of game time have passed or the primary pointer is released.</summary>
    public async Task WaitForTimeOrTapAsync(float time)
    {
        var run = _run;
        var end = Now + time;
        do { await NextFrame; Check(run); }
        while (!TappedThisFrame && Now < end);
    }

    /// <summary>A release this frame of a press that began in play, while the round is in play.</summary>
    private bool TappedThisFrame => Input.PrimaryReleasedThisFrame && _pressArmed && !Interrupted;

    /// <summary>The first bomb on the board, waiting a little for the long connection to leave it; none if it never comes.</summary>
    private async Task<Powerup?> WaitForBombAsync(int run)
    {
        var end = Now + BOMB_APPEAR_TIME;
        while (true)
        {
            foreach (var b in Container.AllBombs)
                if (b.IsInPlay) return b;
            if (Now >= end) return null;
            { await NextFrame; Check(run); }
        }
    }

    /// <summary>Begins a step once the round is in play again after a pause or a focus loss.</summary>
    private async Task BeginStepAsync(int run)
    {
        await HoldWhileInterruptedAsync(run);
        StepStarted?.Invoke(curStep);
    }

    private async Task HoldWhileInterruptedAsync(int run)
    {
        while (Interrupted) { await NextFrame; Check(run); }
    }

    /// <summary>A fixed pause of the script (wall clock), held on afterwards while the round is interrupted.</summary>
    private async Task PauseAsync(int run, float seconds)
    {
        await WallClock.Delay(seconds);
        Check(run);
        await HoldWhileInterruptedAsync(run);
    }

    private async Task HideAsync(int run)
    {
        if (promptText is null) return;
        await promptText.HideAsync();
        Check(run);
    }

    /// <summary>Completes in the next frame's update of this component. Awaited directly in the script's polling
    /// loops, so a waiting frame allocates nothing.</summary>
    private FrameSignal NextFrame => _frame;

    /// <summary>An awaitable that resumes its one waiter in the next <see cref="Update"/> (reused every frame).</summary>
    private sealed class FrameSignal : ICriticalNotifyCompletion
    {
        private Action? _continuation;

        public FrameSignal GetAwaiter() => this;
        public bool IsCompleted => false;
        public void GetResult() { }

        public void OnCompleted(Action continuation) => Set(continuation);
        public void UnsafeOnCompleted(Action continuation) => Set(continuation);

        private void Set(Action continuation)
        {
            if (_continuation is not null) throw new InvalidOperationException("The tutorial's frame wait has one waiter at a time");
            _continuation = continuation;
        }

        public void Fire()
        {
            var c = _continuation;
            _continuation = null;
            c?.Invoke();
        }
    }

    /// <summary>Stops the script when its scene is gone, another run has begun or its round was replaced.</summary>
    private void Check(int run)
    {
        if (!this.Exists() || run != _run || _gm?.CurrentRound is not { IsFTUERound: true }) throw new ScriptStoppedException();
    }
}
