using System.Text.Json;

namespace Rattlejar.Economy;

/// <summary>
/// The transaction ids of the purchases the store has paid out, kept under the preferences key
/// "fulfilledPurchaseTransactions" (a JSON list of strings, newest last, at most <see cref="MAX_KEPT"/>). The service
/// delivers a purchase again until it hears "complete"; a process that dies after the payout was saved and before that
/// answer got out would otherwise pay the redelivery a second time. The id is noted in the same write of the
/// preferences file as the save that holds the payout (the store batches the two), so no moment of a death pays twice.
/// Main thread only.
/// </summary>
public static class FulfilledPurchases
{
    public const string PREFERENCES_KEY = "fulfilledPurchaseTransactions";

    /// <summary>How many ids are kept: far more than the purchases a service could still have waiting.</summary>
    public const int MAX_KEPT = 200;

    /// <summary>Whether the purchase with that transaction id was already paid; an empty id is never known.</summary>
    public static bool Contains(string? transactionId)
    {
        if (string.IsNullOrEmpty(transactionId)) return false;
        foreach (var id in Read()) if (string.Equals(id, transactionId, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>Remembers a paid purchase's transaction id (an empty id is not kept).</summary>
    public static void Add(string? transactionId)
    {
        if (string.IsNullOrEmpty(transactionId) || Contains(transactionId)) return;
        var ids = Read();
        ids.Add(transactionId);
        if (ids.Count > MAX_KEPT) ids.RemoveRange(0, ids.Count - MAX_KEPT);
        Preferences.SetString(PREFERENCES_KEY, JsonSerializer.Serialize(ids));
    }

    /// <summary>The kept ids; an unreadable value is logged and read as none (the purchase record is unaffected).</summary>
    private static List<string> Read()
    {
        var text = Preferences.GetString(PREFERENCES_KEY, "");
        if (text.Length == 0) return new List<string>();
        try
        {
            var ids = JsonSerializer.Deserialize<List<string?>>(text);
            var kept = new List<string>();
            if (ids is not null) foreach (var id in ids) if (!string.IsNullOrEmpty(id)) kept.Add(id);
            return kept;
        }
        catch (JsonException e)
        {
            Log.Warning("[PURCHASING] Unreadable fulfilled purchase list, starting a new one: " + e.Message);
            return new List<string>();
        }
    }
}
