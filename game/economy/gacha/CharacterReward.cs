using System.Globalization;
using Rattlejar.App.UI;
using Rattlejar.Round;

namespace Rattlejar.Economy;

/// <summary>
/// The card that presents a character just won: name, rank, source title's logo, special power and face, with the
/// caption for a new character (and its passive power at level 1) or for a duplicate (the 100 experience arriving on
/// its bar and, when that makes a level-up possible, the level-up popup). It holds at most one reference on a logo
/// atlas, given back when the card is disabled. The roster already holds the prize when the card is filled.
/// </summary>
public sealed class CharacterReward : Component
{
    public UIText? nameText;
    public LocTextDisplay? specialText;
    public Image? specialIcon, rankIcon, gameLogo, bg;
    public StarBurst? bgStar;
    public GameObject? specialInfoRoot, passiveRoot;
    public Image? passiveIcon;
    public LocTextDisplay? passiveUpgradeDesc;
    public ToyXPMeter? xPMeter;
    public UIToyAnchor? toySprite;
    public GameObject? newText, dupeText;

    /// <summary>Seconds the card shows before a duplicate's experience moves, and the bar's animation after it.</summary>
    public const float SHOW_SECONDS = 1f, XP_SECONDS = 0.6f;

    /// <summary>The level-up popup for a character that can level up, awaited until its close press (tests put in
    /// their own; none leaves the experience on the character for a later popup).</summary>
    public static Func<string, Task>? ShowLevelUpAsync = LevelUpPopup.ShowAsync;

    [ProcessReset]
    private static void ResetStatics() => ShowLevelUpAsync = LevelUpPopup.ShowAsync;

    private bool loadedLogo;
    private App.Media.ResourcesSprite? _heldRank;
    private VantorGameInfo? vantorGameInfo;

    public bool HoldsLogo => loadedLogo;

    public async Task ShowRewardAsync(string toy, bool isDupe)
    {
        var info = ToyData.GetToyInfo(toy);
        if (info is null)
        {
            Log.Error("The reveal card can't show \"" + toy + "\": it is not in the catalogue");
            return;
        }
        if (nameText is not null) nameText.Text = info.displayName;
        // A special whose description or icon isn't in the game yet shows nothing rather than a raw key or a blank.
        var hasSpecial = Localization.HasTerm(info.specialDescTerm);
        if (specialIcon is not null)
        {
            var sprite = ToyData.GetSprite(info.specialIcon);
            specialIcon.GameObject.SetActive(hasSpecial && sprite is not null);
            specialIcon.Sprite = sprite;
        }
        if (specialText is not null)
        {
            specialText.GameObject.SetActive(hasSpecial);
            if (hasSpecial) specialText.LocTerm = info.specialDescTerm;
        }

        var rank = DisplayData.GetRankDisplayInfo(info.rank);
        if (rankIcon is not null)
        {
            rank.iconSprite.LoadIntoImage(rankIcon);
            _heldRank?.Unload();
            _heldRank = rank.iconSprite;
        }
        if (bgStar is not null) bgStar.Color = rank.rankColor;
        if (bg is not null) bg.Color = Color.Lerp(rank.rankColor, Color.White, 0.6f);

        var game = VantorGameData.GetInfoForGame(info.game);
        if (gameLogo is not null) game.logo.LoadIntoImage(gameLogo);
        else _ = App.Media.ResourcesSpriteManager.LoadSpriteAtlas(game.logo.atlasResourcesPath);
        if (loadedLogo && vantorGameInfo is not null) vantorGameInfo.logo.Unload();
        vantorGameInfo = game;
        loadedLogo = true;

        toySprite?.ShowToy(toy);
        if (isDupe)
        {
            specialInfoRoot?.SetActive(false);
            newText?.SetActive(false);
            dupeText?.SetActive(true);
            xPMeter?.GameObject.SetActive(true);
            xPMeter?.ShowXPProgress(PlayerCharactersController.CharactersState.GetProgressForToy(toy), GachaController.XP_FOR_DUP);
        }
        else
        {
            xPMeter?.GameObject.SetActive(false);
            specialInfoRoot?.SetActive(true);
            newText?.SetActive(true);
            dupeText?.SetActive(false);
            var power = info.passivePower != PassivePower.None ? ToyPassivePowers.GetPowerDesc(info.passivePower) : null;
            passiveRoot?.SetActive(power is not null);
            if (power is not null)
            {
                if (passiveIcon is not null) passiveIcon.Sprite = ToyData.GetSprite(power.icon);
                if (passiveUpgradeDesc is not null)
                {
                    var chance = (int)MathF.Round(ToyPassivePowers.GetChanceForPowerActivate(0) * 100f);
                    passiveUpgradeDesc.SetParameterValue("CHANCE", chance.ToString(CultureInfo.InvariantCulture), false);
                    passiveUpgradeDesc.LocTerm = power.powerDescTerm;
                }
            }
        }
        if (toySprite is not null)
        {
            toySprite.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
            Tweens.Scale(toySprite.Transform, Vector3.One, 0.5f).SetEase(Easing.Ease.EaseOutBack).SetUnscaledTime();
        }

        await WallClock.Delay(SHOW_SECONDS);
        if (!isDupe) return;
        var record = PlayerCharactersController.CharactersState.GetProgressForToy(toy);
        xPMeter?.AnimateToActualProgress(record);
        await WallClock.Delay(XP_SECONDS);
        if (record is { CanLevelUp: true })
        {
            if (ShowLevelUpAsync is null)
            {
                Log.Info(toy + " can level up; the level-up waits for the level-up popup");
                return;
            }
            await ShowLevelUpAsync(toy);
            var after = PlayerCharactersController.CharactersState.GetProgressForToy(toy);
            if (after is not null) xPMeter?.AnimateToProgressFromZeroXP(after);
        }
    }

    protected override void OnDisable()
    {
        _heldRank?.Unload();
        _heldRank = null;
        if (!loadedLogo) return;
        vantorGameInfo?.logo.Unload();
        loadedLogo = false;
    }
}
