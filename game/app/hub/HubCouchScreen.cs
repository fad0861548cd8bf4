using Rattlejar.App.Media;
using Rattlejar.App.UI;
using Rattlejar.Economy;
using Rattlejar.Round;

namespace Rattlejar.App.Hub;

/// <summary>
/// The couch screen, the hub's home: the player's character on its couch, its name, the Play button and the buttons
/// to the hub's popups. The character's couch is made from the catalogue entry's couch template (the default couch,
/// <see cref="DEFAULT_COUCH_TEMPLATE"/>, for entries without one) under <see cref="hubCouchAnchor"/>, a world object
/// that is shown with the screen.
/// </summary>
public sealed class HubCouchScreen : Component, HubScreens.IHubScreen
{
    /// <summary>The couch every character sits on unless its entry names its own: a pedestal with the character's
    /// animated figure (an <see cref="AnimatedToy"/> somewhere in it is told the character).</summary>
    public const string DEFAULT_COUCH_TEMPLATE = "Templates/Hub/Couch";

    public const string BOUNCE_PARAM = "bounce";

    public Transform? hubCouchAnchor;

    /// <summary>The Play button's animation state machine (bool "bounce").</summary>
    public IAnimatorStateMachine? playButton;

    public AnimateInOut? animateInOut;

    /// <summary>The couch made for the character shown, or null.</summary>
    public Transform? hubCouchInstance;

    /// <summary>The character's name under the couch.</summary>
    public UIText? nameText;

    private string _shownToy = "";
    private Action<string>? _onCharacterChanged;

    public HubScreens.TopInfoLevel TopInfoLevel => HubScreens.TopInfoLevel.Full;

    protected override void OnEnable()
    {
        hubCouchAnchor?.GameObject.SetActive(true);
        SetCouchCharacter(PlayerCharactersController.CurrentPlayerCharacter);
        playButton?.SetBool(BOUNCE_PARAM, true);
        PlayerCharactersController.PlayerCharacterChanged += _onCharacterChanged ??= SetCouchCharacter;
    }

    protected override void OnDisable()
    {
        if (_onCharacterChanged is not null) PlayerCharactersController.PlayerCharacterChanged -= _onCharacterChanged;
        if (hubCouchAnchor.Exists()) hubCouchAnchor!.GameObject.SetActive(false);
    }

    /// <summary>Shows a character on the couch: the previous couch is destroyed and the character's made in its place.
    /// An id not in the catalogue leaves the couch as it was.</summary>
    public void SetCouchCharacter(string toyId)
    {
        if (toyId == _shownToy && hubCouchInstance.Exists()) return;
        var info = ToyData.GetToyInfo(toyId);
        if (info is null || hubCouchAnchor is null) return;
        if (hubCouchInstance.Exists()) Destroy(hubCouchInstance!.GameObject);
        var path = string.IsNullOrEmpty(info.hubCouchTemplate) ? DEFAULT_COUCH_TEMPLATE : info.hubCouchTemplate;
        var couch = ResourcesTemplate.Instantiate(path, hubCouchAnchor);
        couch.Transform.LocalPosition = Vector3.Zero;
        couch.Transform.LocalScale = Vector3.One;
        couch.GetComponentInChildren<AnimatedToy>(includeInactive: true)?.ShowToy(toyId);
        hubCouchInstance = couch.Transform;
        _shownToy = toyId;
        if (nameText is not null) nameText.Text = info.displayName;
    }

    public void Show() => animateInOut?.AnimateIn();

    public void Hide() => animateInOut?.AnimateOut();
}
