namespace Rattlejar.Round;

/// <summary>
/// One character of the catalogue. Fields are read from the catalogue's data file in this order. References to other
/// content are given by name: templates by resources path ("Templates/Toys/Neonrun_Barton"), sprites by their name in
/// the toy atlas ("Atlases/Toys"), terms by their key; an empty text means none (for the eye sprites: the catalogue's
/// default of that style).
/// </summary>
[Serializable]
public sealed class ToyInfo
{
    /// <summary>The character's name as shown on cards and popups.</summary>
    public string displayName = "";

    /// <summary>The toy id: the catalogue's key ("Neonrun_Barton").</summary>
    public string id = "";

    /// <summary>The crossover title the character comes from.</summary>
    public VantorGame game;

    /// <summary>Its kind on the board; the five kinds of one round all differ.</summary>
    public ToyColor color;

    public bool isHuman;
    public ToyRank rank;
    public bool availableInGacha;
    public bool showOnCharSelect;

    /// <summary>May be picked as one of the five toy kinds of a round.</summary>
    public bool availableAsGameToy;

    /// <summary>Resources path of the board toy's template (a <see cref="Toy"/> at its root).</summary>
    public string gameToy = "";

    /// <summary>Resources path of the flat interface face (a <see cref="UIToy"/> at its root).</summary>
    public string uiTemplate = "";

    /// <summary>Resources path of the character's couch scene on the hub's home screen; empty for none yet.</summary>
    public string hubCouchTemplate = "";

    /// <summary>Sprite of the daily-run button when this character is the daily's star.</summary>
    public string dailyButtonIcon = "";

    /// <summary>The motion profile of the character view's rig: "bouncy", "wobbly" or "floaty".</summary>
    public string animation = "";

    /// <summary>The sprite-part set of the character view: the atlas prefix of its parts ("&lt;set&gt;/body", "/back", "/front").</summary>
    public string skeletonData = "";

    public string idleEyes = "";
    public string matchEyes = "";
    public string worriedEyes = "";
    public string deadEyes = "";

    /// <summary>Resources path of the character's special, instanced when it fires.</summary>
    public string powerupTemplate = "";

    public string bigHeadSprite = "";
    public string specialIcon = "";

    /// <summary>Term key of the special's description.</summary>
    public string specialDescTerm = "";

    /// <summary>Sound played instead of the default when the special triggers; empty for the default.</summary>
    public string overrideSpecialTriggerSfx = "";

    public PassivePower passivePower;

    public override string ToString() => id;
}
