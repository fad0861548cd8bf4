using Rattlejar.App.Save;
using Rattlejar.App.Shell;
using Rattlejar.App.UI;
using Rattlejar.Round;

namespace Rattlejar.Economy;

/// <summary>
/// The one popup that celebrates a level-up, and the only place where a level is gained. Requests queue up: each
/// character's popup is shown after the one before it has closed, and the request completes when the player closes
/// it (the close button, or the back key). The end of the popup's intro applies one level-up and saves. The popup
/// is made from its template on the first request, kept in the first scene so it outlives scene changes, and
/// inactive between level-ups.
/// </summary>
public sealed class LevelUpPopup : Popup
{
    public const string RESOURCES_PATH = "Templates/LevelUp/PopupLevelUp";
    public const string LEVEL_UP_SFX = "levelup";

    public LocTextDisplay? snarkText;
    public string[] snarkTerms = Array.Empty<string>();
    public string[] snarkTermsWithPassive = Array.Empty<string>();

    /// <summary>The character's face (its eyes beam while the popup shows).</summary>
    public UIToyAnchor? toy;
    public ToyXPMeter? xPMeter;
    public GameObject? passiveRoot;
    public Image? passiveIcon;
    public LocTextDisplay? passiveUpgradeDesc;

    /// <summary>The burst shown as the level is applied.</summary>
    public GameObject? confetti;

    public bool isClosing;

    private static LevelUpPopup? instance;
    private static readonly Queue<(string toy, TaskCompletionSource done)> toysToLevelUp = new();
    private static bool _loading;

    /// <summary>The one popup, once made.</summary>
    public static LevelUpPopup? Instance => instance.Exists() ? instance : null;

    /// <summary>Requests waiting or showing (the front one is showing).</summary>
    public static int QueuedCount => toysToLevelUp.Count;

    /// <summary>The character whose popup is showing, or none.</summary>
    public static string? ShowingToy => toysToLevelUp.Count > 0 ? toysToLevelUp.Peek().toy : null;

    [ProcessReset]
    private static void ResetForNewProcess()
    {
        instance = null;
        toysToLevelUp.Clear();
        _loading = false;
    }

    /// <summary>Queues a level-up of the character; completes when the player closes its popup.</summary>
    public static async Task ShowAsync(string forToy)
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        toysToLevelUp.Enqueue((forToy, done));
        Log.Info("Level-up popups queued: " + toysToLevelUp.Count);
        if (toysToLevelUp.Count == 1 && !_loading)
        {
            if (Instance is { } popup) popup.DoShowNextToy();
            else await LoadAndShowAsync();
        }
        await done.Task;
    }

    /// <summary>Starts <see cref="ShowAsync"/> and returns at once.</summary>
    public static async void Show(string forToy)
    {
        try { await ShowAsync(forToy); }
        catch (Exception e) { Log.Exception(e); }
    }

    private static async Task LoadAndShowAsync()
    {
        _loading = true;
        try
        {
            var request = Resources.LoadAsync<Template>(RESOURCES_PATH);
            await request;
            var template = request.Asset as Template ?? throw new InvalidOperationException("There is no level-up popup at " + RESOURCES_PATH);
            var root = template.Instantiate();
            SceneManager.MoveGameObjectToScene(root, AppManager.InitScene ?? SceneManager.PersistentScene);
            instance = root.GetComponentInChildren<LevelUpPopup>(true) ?? throw new InvalidOperationException("The level-up template has no popup");
        }
        catch (Exception e)
        {
            // Without a popup nobody could close it: every waiting request goes on without its level-up.
            Log.Exception(e);
            while (toysToLevelUp.Count > 0) toysToLevelUp.Dequeue().done.TrySetResult();
            return;
        }
        finally { _loading = false; }
        if (toysToLevelUp.Count > 0) instance.DoShowNextToy();
    }

    protected override void OnActivated()
    {
        isClosing = false;
        base.OnActivated();
    }

    /// <summary>Shows the front request: the character with its bar still at the old level, its passive power's
    /// row when it has one, a quip, the sound; the intro then plays.</summary>
    public void DoShowNextToy()
    {
        if (toysToLevelUp.Count == 0) return;
        var id = toysToLevelUp.Peek().toy;
        Log.Info("Showing next toy level up: " + id);
        toy?.ShowToy(id);
        toy?.SetEyes(ToyEyes.Match);
        xPMeter?.ShowXPProgress(PlayerCharactersController.CharactersState.GetProgressForToy(id), 0);
        var info = ToyData.GetToyInfo(id);
        var desc = info is not null && info.passivePower != PassivePower.None ? ToyPassivePowers.GetPowerDesc(info.passivePower) : null;
        if (desc is not null)
        {
            if (passiveIcon is not null) passiveIcon.Sprite = ToyData.GetSprite(desc.icon);
            if (passiveUpgradeDesc is not null) passiveUpgradeDesc.LocTerm = desc.powerAddedTerm;
            SetQuip(snarkTermsWithPassive.Length > 0 ? snarkTermsWithPassive : snarkTerms);
            passiveRoot?.SetActive(true);
        }
        else
        {
            passiveRoot?.SetActive(false);
            SetQuip(snarkTerms);
        }
        confetti?.SetActive(false);
        RoundServices.PlaySfx(LEVEL_UP_SFX);
        if (animator is not null) animator.AnimateIn(false, shown => { if (shown) OnAnimateInComplete(); });
        else
        {
            GameObject.SetActive(true);
            OnAnimateInComplete();
        }
    }

    /// <summary>A random quip of the list; an empty list leaves the quip out rather than failing the popup.</summary>
    private void SetQuip(string[] terms)
    {
        if (snarkText is null) return;
        if (terms.Length == 0)
        {
            snarkText.GameObject.SetActive(false);
            return;
        }
        snarkText.GameObject.SetActive(true);
        snarkText.LocTerm = terms[GameRandom.Range(0, terms.Length)];
    }

    /// <summary>End of the intro: one level-up is applied and saved, and the bar fills at the new level.</summary>
    public void OnAnimateInComplete()
    {
        if (toysToLevelUp.Count == 0) return;
        var id = toysToLevelUp.Peek().toy;
        PlayerCharactersController.LevelUpToy(id);
        PlayerProgressController.SavePlayerProgress();
        if (PlayerCharactersController.CharactersState.GetProgressForToy(id) is { } progress) xPMeter?.AnimateToProgressFromZeroXP(progress);
        confetti?.SetActive(true);
    }

    /// <summary>Close: the waiting caller goes on while the close animation plays. A second press is ignored.</summary>
    public void OnCloseButtonPressed()
    {
        if (isClosing || toysToLevelUp.Count == 0) return;
        isClosing = true;
        toysToLevelUp.Peek().done.TrySetResult();
        if (animator is not null) animator.AnimateOut(false, _ => OnCloseAnimationComplete());
        else OnCloseAnimationComplete();
    }

    /// <summary>The back key closes the popup like its button.</summary>
    protected override bool TryHandleBackButton()
    {
        OnCloseButtonPressed();
        return true;
    }

    /// <summary>The back-key handler, as the back-button stack calls it.</summary>
    internal bool OnBackButtonPressedForTests() => TryHandleBackButton();

    /// <summary>End of the close animation: the next request, if any, is shown.</summary>
    public void OnCloseAnimationComplete()
    {
        if (GameObject.ActiveSelf) GameObject.SetActive(false);
        if (toysToLevelUp.Count > 0) toysToLevelUp.Dequeue();
        if (toysToLevelUp.Count > 0) DoShowNextToy();
    }
}
