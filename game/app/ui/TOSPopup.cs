using Rattlejar.App.Save;
using Rattlejar.App.Shell;

namespace Rattlejar.App.UI;

/// <summary>
/// The terms popup of the title screen, shown by Play until the terms have been accepted. The continue button looks
/// dimmed until the accept box is ticked but stays pressable: continuing without the tick shakes the box; with it,
/// the acceptance is logged as the player event "TOS_Accepted" (it reaches storage with the next save), the popup
/// goes out and the title screen's Play is pressed again. The quit button closes the game.
/// </summary>
public sealed class TOSPopup : Component
{
    public const string TOS_ACCEPTED_EVENT_KEY = "TOS_Accepted";

    /// <summary>Alpha of the continue button before the box is ticked.</summary>
    public const float DIMMED_ALPHA = 0.25f;

    /// <summary>The refused continue's shake of the box: sideways only, this far (canvas units), this long.</summary>
    public const float SHAKE_INTENSITY = 15f, SHAKE_SECONDS = 0.4f;

    /// <summary>The box with which the player accepts the terms.</summary>
    public Toggle? acceptBox;

    /// <summary>The canvas group of the continue button.</summary>
    public CanvasGroup? continueGroup;

    public GameObject? quitButton;

    private Action<bool>? _onToggled;

    protected override void OnEnable()
    {
        if (continueGroup is not null) continueGroup.Alpha = DIMMED_ALPHA;
        if (acceptBox is not null)
        {
            acceptBox.IsOn = false;
            acceptBox.OnValueChanged.AddListener(_onToggled ??= OnToggled);
        }
        quitButton?.SetActive(true);
    }

    protected override void OnDisable()
    {
        if (acceptBox is not null && _onToggled is not null) acceptBox.OnValueChanged.RemoveListener(_onToggled);
    }

    /// <summary>The accept box changed: the continue button is dimmed while it is not ticked.</summary>
    public void OnToggled(bool didAccept)
    {
        if (continueGroup is not null) continueGroup.Alpha = didAccept ? 1f : DIMMED_ALPHA;
    }

    /// <summary>The continue button.</summary>
    public void TryContinue()
    {
        if (acceptBox is null) return;
        if (!acceptBox.IsOn)
        {
            var box = acceptBox.Transform;
            Tweens.Kill(box, complete: true); // a shake still running puts the box back at rest first
            Tweens.ShakePosition(box, SHAKE_SECONDS, new Vector3(SHAKE_INTENSITY, 0f, 0f), vibrato: 30, randomness: 0f);
            return;
        }
        PlayerEvents.DoEvent(TOS_ACCEPTED_EVENT_KEY);
        GetComponent<AnimateInOut>()?.AnimateOut();
        var home = GameObject.FindObjectOfType<HomeManager>();
        if (home is null) Log.Error("The terms popup has no title screen to go back to");
        else home.OnPlayButtonPressed();
    }

    /// <summary>The quit button: closes the game.</summary>
    public void QuitGame() => Application.Quit();
}
