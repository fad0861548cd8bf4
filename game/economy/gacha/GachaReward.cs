/*
 * Drives the popup that turns a finished pull into a tap-to-open reveal. ShowReward is the way in:
 * it stores the result and dresses the capsule, then activates the object, and OnEnable resets the
 * stage and starts the drop. From there tween callbacks, taps and one awaited reveal move things
 * on, with state and hasFinishedReveal deciding which of them may act. GachaScreen has already
 * made and saved the pull, so closing without selecting doesn't lose the prize. Closing ends by
 * deactivating the object, which unhooks the back key and leaves the instance ready for another
 * showing.
 */
using Rattlejar.App.Hub;
using Rattlejar.App.Media;
using Rattlejar.App.UI;

namespace Rattlejar.Economy;

/// <summary>
/// The capsule popup after a pull: the capsule drops in (intro), bumps until it is tapped, then opens to the reveal
/// card; once the card has finished, select makes the character the one that plays (saved, and the machine screen is
/// left) and close only closes. Out-of-order events and taps are logged and ignored; the back key is always
/// swallowed here and closes the popup once the reveal has finished.
/// </summary>
public sealed class GachaReward : Component
{
    /// <summary>
    /// Stages run in the order declared; enabling the object starts again at Intro. Reveal covers
    /// both the opening and the finished card, so hasFinishedReveal is needed to tell those two
    /// apart.
    /// </summary>
    public enum State
    {
        Intro = 0,
        Bump = 1,
        Reveal = 2,
        Closing = 3,
    }

    public const string BUMP_ANIM_TRIGGER = "bump", REVEAL_ANIM_TRIGGER = "reveal", COMPLETE_ANIM_TRIGGER = "complete", CLOSE_ANIM_TRIGGER = "close";

    /// <summary>Seconds of the capsule's drop, of the opening and of the close.</summary>
    public const float INTRO_SECONDS = 0.5f, OPEN_SECONDS = 0.35f, CLOSE_SECONDS = 0.25f;

    public Transform? capsule;
    public CharacterReward? reward;
    public float maxSkew = 20f, unskewTime = 0.3f;
    public Image? preRevealCapsuleImage, postRevealCapsuleImage;
    public Sprite? preRevealTrashCapsule, postRevealTrashCapsule, preRevealPremiumCapsule, postRevealPremiumCapsule;
    /// <summary>The capsule's colour for each machine.</summary>
    public Color trashTint = Color.White, premiumTint = Color.White;
    public string openTrashSound = "", openPremiumSound = "", revealTrashSound = "", revealPremmiumSound = "";

    /// <summary>The panel that fades and the parts shown at each stage.</summary>
    public CanvasGroup? group;
    public GameObject? capsuleRoot, cardRoot, buttonsRoot, tapHint;

    private Tween? unskewTween, bumpTween;
    public State state { get; private set; }
    public string revealedToy { get; private set; } = "";
    public bool isDupe { get; private set; }
    public bool hasFinishedReveal { get; private set; }
    public GachaController.GachaType pullType { get; private set; }

    /// <summary>
    /// Kept in a field so that OnDisable removes the same delegate that OnEnable added.
    /// </summary>
    private BackButtonHandler.HandleBackDelegate? _back;

    /// <summary>
    /// Stores what the later stages read before activating the object, because activation runs
    /// OnEnable and so starts the intro.
    /// </summary>
    public void ShowReward(GachaController.GachaType type, string toy, bool isNewUnlock)
    {
        pullType = type;
        revealedToy = toy;
        hasFinishedReveal = false;
        isDupe = !isNewUnlock;
        var trash = type == GachaController.GachaType.Trash;
        if (preRevealCapsuleImage is not null) preRevealCapsuleImage.Sprite = trash ? preRevealTrashCapsule : preRevealPremiumCapsule;
        if (postRevealCapsuleImage is not null) postRevealCapsuleImage.Sprite = trash ? postRevealTrashCapsule : postRevealPremiumCapsule;
        if (preRevealCapsuleImage is not null) preRevealCapsuleImage.Color = trash ? trashTint : premiumTint;
        if (postRevealCapsuleImage is not null) postRevealCapsuleImage.Color = (trash ? trashTint : premiumTint).WithAlpha(0.9f);
        Play(trash ? openTrashSound : openPremiumSound);
        GameObject.SetActive(true);
    }

    protected override void OnEnable()
    {
        hasFinishedReveal = false;
        // Must come before the capsule branch below: without a capsule the intro completes inside
        // this call, and OnIntroAnimationComplete refuses any state but Intro. A reused popup
        // would otherwise still be in Closing.
        state = State.Intro;
        BackButtonHandler.AddHandler(_back ??= TryHandleBackButton);
        capsuleRoot?.SetActive(true);
        cardRoot?.SetActive(false);
        buttonsRoot?.SetActive(false);
        tapHint?.SetActive(false);
        preRevealCapsuleImage?.GameObject.SetActive(true);
        postRevealCapsuleImage?.GameObject.SetActive(false);
        if (group is not null) group.Alpha = 1f;
        if (capsule is not null)
        {
            capsule.LocalRotation = 0f;
            capsule.LocalScale = new Vector3(0.2f, 0.2f, 1f);
            Tweens.Scale(capsule, Vector3.One, INTRO_SECONDS).SetEase(Easing.Ease.EaseOutBack).SetUnscaledTime().OnComplete(OnIntroAnimationComplete);
        }
        else OnIntroAnimationComplete();
    }

    protected override void OnDisable()
    {
        if (_back is not null) BackButtonHandler.RemoveHandler(_back);
        // The bump loops without end, so it has to be killed here in case the popup goes away
        // before a tap does it.
        unskewTween?.Kill();
        bumpTween?.Kill();
    }

    public void OnIntroAnimationComplete()
    {
        if (state != State.Intro)
        {
            Log.Exception(new InvalidProgramException("Intro anim has already completed"));
            return;
        }
        state = State.Bump;
        tapHint?.SetActive(true);
        if (capsule is not null)
            bumpTween = Tweens.Scale(capsule, new Vector3(1.08f, 0.94f, 1f), 0.4f).SetEase(Easing.Ease.EaseInOutSine).SetLoops(-1, TweenLoopType.Yoyo).SetUnscaledTime();
    }

    /// <summary>The capsule's tap: a tilt to a random side that springs back.</summary>
    public void Shake()
    {
        if (capsule is null) return;
        // A quick second tap would otherwise leave two tweens driving the same rotation. With the
        // default maxSkew of 20 the tilt starts somewhere between -20 and 20 and returns to 0.
        unskewTween?.Kill();
        capsule.LocalRotation = GameRandom.Range(-maxSkew, maxSkew);
        unskewTween = Tweens.RotateLocal(capsule, 0f, unskewTime).SetEase(Easing.Ease.EaseOutBack).SetUnscaledTime();
    }

    /// <summary>The capsule's tap: opens it and shows the card. Returns at once.</summary>
    public void Reveal() => _ = RevealAsync();

    public void OnCapsuleTapped()
    {
        Shake();
        Reveal();
    }

    /// <summary>
    /// Nobody awaits this task, so failures are caught and logged inside it. For a new character
    /// the buttons come after about 1.35 seconds (0.35 opening, 1 on the card); a duplicate adds
    /// 0.6 for the experience bar, plus however long a level-up popup stays open.
    /// </summary>
    private async Task RevealAsync()
    {
        if (state != State.Bump)
        {
            Log.Warning("Capsule has already been revealed");
            return;
        }
        try
        {
            // Changed before the first await, so a second tap during the opening fails the check
            // above instead of starting another reveal.
            state = State.Reveal;
            bumpTween?.Kill();
            tapHint?.SetActive(false);
            Play(pullType == GachaController.GachaType.Trash ? revealTrashSound : revealPremmiumSound);
            preRevealCapsuleImage?.GameObject.SetActive(false);
            postRevealCapsuleImage?.GameObject.SetActive(true);
            await WallClock.Delay(OPEN_SECONDS);
            capsuleRoot?.SetActive(false);
            cardRoot?.SetActive(true);
            if (reward is not null) await reward.ShowRewardAsync(revealedToy, isDupe);
            // The popup may have been closed or shown afresh during the await; its buttons then
            // must not appear for this old reveal.
            if (state != State.Reveal) return;
            buttonsRoot?.SetActive(true);
            hasFinishedReveal = true;
        }
        catch (Exception e)
        {
            Log.Exception(e);
            // A failed card still counts as finished, since select, close and the back key all
            // wait for this flag and the player would be stuck without it.
            hasFinishedReveal = true;
            buttonsRoot?.SetActive(true);
        }
    }

    public void OnSelectButtonPressed()
    {
        if (!CanAct("Pressed select befor reveal stage")) return;
        PlayerCharactersController.CurrentPlayerCharacter = revealedToy;
        App.Save.PlayerProgressController.SavePlayerProgress();
        // Leaves the machine screen behind the popup; Close then fades the popup itself.
        HubManager.Instance?.screens?.Back();
        Close();
    }

    public void OnCloseButtonPressed()
    {
        if (!CanAct("Pressed close befor reveal stage")) return;
        Close();
    }

    /// <summary>
    /// Gate for both buttons: refuses silently while closing, so a double press can't select or
    /// close twice, logs a press made before the reveal, and otherwise waits for the card to
    /// finish.
    /// </summary>
    private bool CanAct(string earlyMessage)
    {
        if (state == State.Closing) return false;
        if (state is State.Intro or State.Bump)
        {
            Log.Warning(earlyMessage);
            return false;
        }
        return hasFinishedReveal;
    }

    public void Close()
    {
        // Set ahead of the fade so that presses during its 0.25 seconds are refused.
        state = State.Closing;
        if (group is null) { OnAnimatedOut(); return; }
        Tweens.To(() => group.Alpha, v => group.Alpha = v, 0f, CLOSE_SECONDS).SetUnscaledTime().OnComplete(OnAnimatedOut);
    }

    public void OnAnimatedOut() => GameObject.SetActive(false);

    public bool TryHandleBackButton()
    {
        // hasFinishedReveal stays true during the fade, so the state check is what stops a second
        // back press from starting another close.
        if (hasFinishedReveal && state == State.Reveal) Close();
        return true;
    }

    private static void Play(string sound)
    {
        if (!string.IsNullOrEmpty(sound)) SFXController.PlaySfx(sound, 0f);
    }
}
