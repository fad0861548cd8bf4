using Rattlejar.Economy;
using Rattlejar.Engine;
using Rattlejar.LiveOps;
using Rattlejar.Powers;

namespace Rattlejar.App.Save;

/// <summary>
/// The save record: every feature's saved state as one JSON text per feature saver, in two parallel lists
/// {"stateKeys":[…],"stateData":[…]}. The savers are registered once, below, under fixed keys in a fixed order;
/// that order is the order of the lists in every saved record and of every load and reset. A feature whose own
/// saver is not in the game yet keeps its slot through a <see cref="PassThroughSaver"/>: replace that one entry with
/// the feature's saver when it arrives.
/// </summary>
[Serializable]
public sealed class PlayerProgress : ISerializationCallbackReceiver
{
    /// <summary>The saver keys, at the same index as their texts in <see cref="stateData"/>.</summary>
    public List<string> stateKeys = new();

    /// <summary>The JSON text of each saver's state record.</summary>
    public List<string> stateData = new();

    /// <summary>Every feature saver by key, in registration order.</summary>
    private static readonly OrderedDictionary<string, IPlayerProgressSaver> _savers = new(StringComparer.Ordinal)
    {
        { "lifeState", new PlayerLives.ProgressSaver() },
        { "scoreState", new PlayerScores.ProgressSaver() },
        { "inventory", new InventorySaver() },
        { "eventProgress", new EventControl.ProgressSaver() },
        { "charactersState", new PlayerCharactersController.ProgressSaver() },
        { "mailbox", new MailController.ProgressSaver() },
        { "missions", new MissionControl.ProgressSaver() },
        { "ftueState", new FtueController.ProgressSaver() },
        { "timedRewardState", new TimedRewardController.ProgressSaver() },
        { "gachaState", new GachaController.ProgressSaver() },
        { "eventsRecord", new PlayerEvents.ProgressSaver() },
        { "refillLivesState", new RefillLivesPopup.ProgressSaver() },
        { "dailyEventState", new DailyControl.ProgressSaver() },
        { "hubNewsState", new HubNewsPopupController.ProgressSaver() },
        { "purchaseRecord", new PurchaseRecordController.RecordSaver() },
    };

    /// <summary>The saver keys in registration order.</summary>
    public static IEnumerable<string> SaverKeys => _savers.Keys;

    [ProcessReset]
    private static void ResetStatics()
    {
        foreach (var saver in _savers.Values)
            if (saver is PassThroughSaver held) held.Forget();
    }

    /// <summary>Feeds each saver its text, in registration order; a saver whose key the record lacks is reset.</summary>
    public void Load()
    {
        foreach (var (key, saver) in _savers)
        {
            var i = stateKeys.IndexOf(key);
            if (i < 0)
            {
                Log.Warning("No data found for key " + key + ". Resetting");
                saver.Reset();
                continue;
            }
            Log.Info("Loading save data '" + key + "': " + SaveLogText.Summary(stateData[i]));
            if (Log.DebugEnabled) Log.Debug("Loading save data '" + key + "': " + stateData[i]);
            saver.LoadData(stateData[i]);
        }
    }

    /// <summary>Resets every feature, in registration order.</summary>
    public void Reset()
    {
        foreach (var saver in _savers.Values) saver.Reset();
    }

    /// <summary>Rebuilds both lists from the savers, in registration order, just before the record is written.</summary>
    public void OnBeforeSerialize()
    {
        stateKeys ??= new List<string>();
        stateData ??= new List<string>();
        stateKeys.Clear();
        stateData.Clear();
        foreach (var (key, saver) in _savers)
        {
            stateKeys.Add(key);
            stateData.Add(saver.GetData());
        }
    }

    /// <summary>A missing list reads as empty; lists of unequal length can't be matched up and are cleared.</summary>
    public void OnAfterDeserialize()
    {
        stateKeys ??= new List<string>();
        stateData ??= new List<string>();
        if (stateKeys.Count == stateData.Count) return;
        Log.Exception(new PlayerProgressException("Invalid save data. Clearing", ""));
        stateKeys.Clear();
        stateData.Clear();
    }
}
