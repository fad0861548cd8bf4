using Rattlejar.App.Save;
using Rattlejar.App.Shell;
using Rattlejar.App.UI;

namespace Rattlejar.Economy;

/// <summary>
/// The popup that ends every boss fight (and the weekend event's later claim). On a win it shows the boss figure
/// beside the capsule that holds the event's character: OK bumps the capsule open and the reveal card shows the
/// character, new or a duplicate that gains experience; Select makes it the playing character (saved) and Close only
/// closes. On a loss it shows the triumphant boss with the lose texts and OK closes it. Callers await the showing,
/// which completes when the popup has animated out. The popup is made once from its template, kept in the first scene
/// (so it outlives the game scene) and reused; it owns the figure it is handed and destroys it when it closes.
/// <para>One showing is awaited at a time: a new showing first completes the one before it, so its caller goes on
/// rather than waiting forever. Presses out of order are logged and ignored; the back key is always swallowed here,
/// takes OK's place before the bump and closes once the reveal has finished.</para>
/// </summary>
public sealed class BossReward : Component
{
    public enum State
    {
        Intro = 0,
        Bump = 1,
        Reveal = 2,
        Closing = 3,
    }

    public const string RESOURCES_PATH = "Templates/BossReward/PopupBossReward";
    public const string BUMP_ANIM_TRIGGER = "bump", REVEAL_ANIM_TRIGGER = "reveal", COMPLETE_ANIM_TRIGGER = "complete", CLOSE_ANIM_TRIGGER = "close";

    public Animator? animator;

    /// <summary>The capsule the character is won from; the boss figure stands in <see cref="figureSlot"/>.</summary>
    public Transform? capsule;
    public Transform? figureSlot;
    public float maxSkew = 20f, unskewTime = 0.3f;

    public LocTextDisplay? titleText, buttonText;
    public string winTextTerm = "", loseTextTerm = "", winButtonTextTerm = "", loseButtonTextTerm = "";

    public CharacterReward? characterReward;

    /// <summary>The OK button; hidden once the capsule has been bumped.</summary>
    public GameObject? bumpButton;

    /// <summary>Parts shown only on a win (the capsule) and the select and close buttons.</summary>
    public GameObject? winOnlyRoot, buttonsRoot;

    public string bumpSfx = "capsule_bump", revealSfx = "level_complete", loseSfx = "boss_won";

    public bool isShowingReward;
    public State state { get; private set; }
    public string revealedToy { get; private set; } = "";
    public bool isDupe { get; private set; }
    public bool hasFinishedReveal { get; private set; }

    /// <summary>The boss figure handed in by the caller; the popup owns it from then on.</summary>
    public GameObject? bossSprite { get; private set; }

    private static BossReward? instance;
    private static TaskCompletionSource? showRewardTask;
    private Tween? unskewTween;
    private BackButtonHandler.HandleBackDelegate? _back;

    /// <summary>The one popup, once made.</summary>
    public static BossReward? Instance => instance.Exists() ? instance : null;

    /// <summary>The popup is showing.</summary>
    public static bool IsShowing => Instance is { } p && p.GameObject.ActiveSelf;

    [ProcessReset]
    private static void ResetForNewProcess()
    {
        instance = null;
        showRewardTask = null;
    }

    /// <summary>Shows the win: the figure, then the capsule opening on <paramref name="toy"/>. Completes when the popup
    /// has gone. An empty toy (the claim gave nothing) shows the win without a capsule.</summary>
    public static Task ShowRewardAsync(string toy, bool isNewUnlock, GameObject? bossFigure) => Show(true, toy ?? "", isNewUnlock, bossFigure);

    /// <summary>Shows the loss with the figure. Completes when the popup has gone.</summary>
    public static Task ShowFailureAsync(GameObject? bossFigure) => Show(false, "", false, bossFigure);

    private static Task Show(bool win, string toy, bool isNewUnlock, GameObject? bossFigure)
    {
        var popup = Instance ?? Load();
        if (popup is null)
        {
            // Without a popup nobody could close it: the caller goes on at once.
            if (bossFigure.Exists()) EngineObject.Destroy(bossFigure!);
            return Task.CompletedTask;
        }
        var previous = showRewardTask;
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        showRewardTask = done;
        if (previous is not null && previous.TrySetResult())
        {
            Log.Warning("The boss reward popup was shown again before it closed; the earlier showing ends");
            // A fresh showing starts from the intro.
            if (popup.GameObject.ActiveSelf) popup.GameObject.SetActive(false);
        }
        popup.Fill(win, toy, isNewUnlock, bossFigure);
        popup.GameObject.SetActive(true);
        return done.Task;
    }

    private static BossReward? Load()
    {
        try
        {
            var template = Resources.Load<Template>(RESOURCES_PATH) ?? throw new InvalidOperationException("There is no boss reward popup at " + RESOURCES_PATH);
            var root = template.Instantiate();
            SceneManager.MoveGameObjectToScene(root, AppManager.InitScene ?? SceneManager.PersistentScene);
            instance = root.GetComponentInChildren<BossReward>(true) ?? throw new InvalidOperationException("The boss reward template has no popup");
            return instance;
        }
        catch (Exception e)
        {
            Log.Exception(e);
            return null;
        }
    }

    private void Fill(bool win, string toy, bool isNewUnlock, GameObject? figure)
    {
        if (bossSprite.Exists() && bossSprite != figure) EngineObject.Destroy(bossSprite!);
        bossSprite = figure;
        figureSlot?.GameObject.SetActive(true);
        if (figure.Exists() && figureSlot is not null)
        {
            figure!.Transform.SetParent(figureSlot, false);
            figure.Transform.LocalPosition = Vector3.Zero;
            figure.Transform.LocalScale = Vector3.One;
            figure.Transform.LocalRotation = 0f;
            // Its own sorting slot (the round's) would draw it apart from the popup.
            if (figure.GetComponent<Canvas>() is { } c) c.OverrideSorting = false;
        }
        isShowingReward = win;
        revealedToy = win ? toy : "";
        isDupe = win && !isNewUnlock;
        if (titleText is not null) titleText.LocTerm = win ? winTextTerm : loseTextTerm;
        if (buttonText is not null) buttonText.LocTerm = win ? winButtonTextTerm : loseButtonTextTerm;
        winOnlyRoot?.SetActive(win && revealedToy.Length > 0);
        SFX(win ? "" : loseSfx);
    }

    protected override void OnEnable()
    {
        state = State.Intro;
        hasFinishedReveal = false;
        bumpButton?.SetActive(true);
        buttonsRoot?.SetActive(false);
        characterReward?.GameObject.SetActive(false);
        if (capsule is not null) capsule.LocalRotation = 0f;
        BackButtonHandler.AddHandler(_back ??= TryHandleBackButton);
    }

    protected override void OnDisable()
    {
        if (_back is not null) BackButtonHandler.RemoveHandler(_back);
        unskewTween?.Kill();
        unskewTween = null;
        if (bossSprite.Exists()) EngineObject.Destroy(bossSprite!);
        bossSprite = null;
    }

    /// <summary>OK: on a win with a character the capsule is bumped open; otherwise the popup closes.</summary>
    public void OnOKButtonPressed()
    {
        if (state != State.Intro) return;
        if (isShowingReward && revealedToy.Length > 0)
        {
            state = State.Bump;
            animator?.SetTrigger(BUMP_ANIM_TRIGGER);
            bumpButton?.SetActive(false);
            if (animator is null) Reveal();
        }
        else Close();
    }

    /// <summary>Animation event of the bump: the capsule tilts to a random side and springs back.</summary>
    public void Shake()
    {
        SFX(bumpSfx);
        if (capsule is null) return;
        unskewTween?.Kill();
        capsule.LocalRotation = GameRandom.Range(-maxSkew, maxSkew);
        unskewTween = Tweens.RotateLocal(capsule, 0f, unskewTime).SetEase(Easing.Ease.EaseOutBack).SetUnscaledTime();
    }

    /// <summary>Animation event at the end of the bump: the capsule opens on the reveal card. Returns at once.</summary>
    public void Reveal() => _ = RevealAsync();

    private async Task RevealAsync()
    {
        if (state != State.Bump)
        {
            Log.Exception(new InvalidProgramException("Capsule has already been revealed"));
            return;
        }
        state = State.Reveal;
        animator?.SetTrigger(REVEAL_ANIM_TRIGGER);
        SFX(revealSfx);
        try
        {
            if (characterReward is not null)
            {
                characterReward.GameObject.SetActive(true);
                await characterReward.ShowRewardAsync(revealedToy, isDupe);
            }
        }
        catch (Exception e) { Log.Exception(e); }
        if (state != State.Reveal) return;
        animator?.SetTrigger(COMPLETE_ANIM_TRIGGER);
        buttonsRoot?.SetActive(true);
        hasFinishedReveal = true;
    }

    /// <summary>Select: the revealed character plays from now on (saved); accepted from the reveal on.</summary>
    public void OnSelectButtonPressed()
    {
        if (state == State.Closing) return;
        if (state != State.Reveal)
        {
            Log.Exception(new InvalidProgramException("Pressed select befor reveal stage"));
            return;
        }
        PlayerCharactersController.CurrentPlayerCharacter = revealedToy;
        PlayerProgressController.SavePlayerProgress();
        Close();
    }

    /// <summary>Close: ignored until the reveal has finished.</summary>
    public void OnCloseButtonPressed()
    {
        if (!hasFinishedReveal || state == State.Closing) return;
        if (state != State.Reveal)
        {
            Log.Exception(new InvalidProgramException("Pressed close befor reveal stage"));
            return;
        }
        Close();
    }

    public void Close()
    {
        if (state == State.Closing) return;
        state = State.Closing;
        if (animator is not null) animator.SetTrigger(CLOSE_ANIM_TRIGGER);
        else OnAnimatedOut();
    }

    /// <summary>The close animation's end: the popup goes (and the figure with it), and the caller goes on.</summary>
    public void OnAnimatedOut()
    {
        if (!GameObject.ActiveSelf) return;
        GameObject.SetActive(false);
        var done = showRewardTask;
        showRewardTask = null;
        done?.TrySetResult();
    }

    /// <summary>The back key: OK before the bump, close once the reveal is over; always consumed.</summary>
    public bool TryHandleBackButton()
    {
        if (state == State.Intro) OnOKButtonPressed();
        else if (state == State.Reveal && hasFinishedReveal) Close();
        return true;
    }

    private static void SFX(string sound)
    {
        if (!string.IsNullOrEmpty(sound)) App.Media.SFXController.PlaySfx(sound, 0f);
    }
}
