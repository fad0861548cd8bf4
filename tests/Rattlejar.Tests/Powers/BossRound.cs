using Rattlejar.App.Save;
using Rattlejar.Economy;
using Rattlejar.Engine;
using Rattlejar.LiveOps;
using Rattlejar.Powers;
using Rattlejar.Round;
using Rattlejar.Tests.Round;

namespace Rattlejar.Tests.Powers;

/// <summary>
/// A game scene with a weekend event at its boss level ("plum_harvest": the boss "Plumtoe_PlumBoss", 35 hit points,
/// the reward "SawChamber_Spark") and its boss round started on the offer; the purchase service is the scripted fake
/// with the boss-offer product. Shortcuts to the boss, the special engine and the end of the round.
/// </summary>
public sealed class BossRound : IDisposable
{
    public const string Event = "plum_harvest", BossToy = "Plumtoe_PlumBoss", Reward = "SawChamber_Spark";

    public BossRound(int? maxHP = null, bool start = true, string eventName = Event)
    {
        Rh = new RoundHost();
        Store = (FakePurchaseService)Platform.Purchases;
        Store.Add(new PurchaseProduct(BossBoss.BEAT_BOSS_PRODUCT_ID, "$0.99", "Beat the Boss", "", "USD", 0.99m, Array.Empty<PurchasePayout>()));
        PlayerProgressController.LoadPlayerProgress();
        EventControl.CachedActiveEvent = EventData.GenerateNewEvent(eventName);
        EventControl.StartCurrentEvent();
        EventControl.Progress.lastPlayedEventProgress.numCompletedLevels = EventControl.NUM_LEVELS_PER_EVENT - 1;
        Round = EventLevels.RoundForLevel(EventControl.Progress.lastPlayedEventInfo, EventControl.NUM_LEVELS_PER_EVENT - 1);
        if (maxHP is { } hp) Round.eventLevelRequirements = new Mission.Target(Mission.GoalType.BossHP, hp);
        if (!start) return;
        Gm.StartGame(Round);
        if (Store.Listener is not null && !StoreController.IsInitialised) Store.CompleteInitialisation();
    }

    public RoundHost Rh { get; }
    public HeadlessHost Host => Rh.Host;
    public LogCapture Log => Rh.Log;
    public FakePurchaseService Store { get; }
    public RoundData Round { get; }
    public GameManager Gm => Rh.Gm;
    public BossBoss Boss => Gm.boss!;
    public SpecialPowerupController Engine => Gm.toyPowerups!;
    public GameEndSequence End => Gm.endSequence!;

    /// <summary>Declines the offer and steps into play with a full rattler.</summary>
    public void Fight()
    {
        Boss.EndIntroAndReturnToGame();
        if (!Host.StepUntil(() => GameManager.IsInGame, 900)) throw new InvalidOperationException("Play did not start");
    }

    /// <summary><paramref name="n"/> boss toys arrive, each outside a special (the engine's phase is put back to none
    /// after a fire, as if the special had ended), unless <paramref name="duringSpecial"/> holds it in its action.</summary>
    public void Hit(int n, bool duringSpecial = false)
    {
        for (var i = 0; i < n; i++)
        {
            Engine.Phase = duringSpecial ? SpecialPowerupController.SpecialPhase.Action : SpecialPowerupController.SpecialPhase.None;
            Boss.AddClearedBossToy();
        }
        Engine.Phase = duringSpecial ? SpecialPowerupController.SpecialPhase.Action : SpecialPowerupController.SpecialPhase.None;
    }

    /// <summary>A boss toy of the board, put at (<paramref name="x"/>, <paramref name="y"/>) from the jar's centre.</summary>
    public Toy Put(string id, float x, float y)
    {
        var info = ToyData.GetToyInfo(id)!;
        return Rh.Spawner.SpawnToy(Templates.Find(info.gameToy)!, Rh.Container.Transform.Position + new System.Numerics.Vector3(x, y, 0f), 0f)!;
    }

    public bool StepUntilPopup() => Host.StepUntil(() => BossReward.IsShowing, 1200);

    public void Dispose() => Rh.Dispose();
}
