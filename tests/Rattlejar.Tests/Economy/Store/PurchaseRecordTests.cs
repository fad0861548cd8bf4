/*
 * Checks how purchase records loaded from saved JSON, or added by a delivered purchase, become the
 * spend totals that PurchaseRecordController exposes through static members. Rec builds the JSON
 * and RecordSaver.LoadData reads it in; deliveries go through the fake service in StoreHost. The
 * records are shared static state, so each test runs on a fresh StoreHost and disposes it
 * afterwards.
 */
using Rattlejar.Economy;
using Rattlejar.Engine;
using static Rattlejar.Tests.Economy.Store.StoreHost;

namespace Rattlejar.Tests.Economy.Store;

public sealed class PurchaseRecordTests : IDisposable
{
    private readonly StoreHost _h = new();

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// Ids follow position, so Rec(999, -5000, 199) gives p0, p1 and p2, and a test can ask after
    /// one record by its index.
    /// </summary>
    private static string Rec(params int[] cents) =>
        "{\"records\":[" + string.Join(",", cents.Select((c, i) =>
            "{\"purchaseId\":\"p" + i + "\",\"time\":{\"timeString\":\"2026-11-20T18:30:00.0000000Z\"},\"usPriceCents\":" + c + "}")) + "]}";

    /// <summary>
    /// The remaining spend is 69.99 less the total: 499 + 1999 = 2498 cents leaves 45.01. At 6999
    /// it reaches 0 and HasSpentEnough turns true; at 7498 it stays 0 and does not go negative.
    /// </summary>
    [Theory]
    [InlineData(new int[0], 0, "69.99", false)]
    [InlineData(new[] { 499, 1999 }, 2498, "45.01", false)]
    [InlineData(new[] { 999, 1999 }, 2998, "40.01", false)]
    [InlineData(new[] { 6999 }, 6999, "0", true)]
    [InlineData(new[] { 5000, 2498 }, 7498, "0", true)]
    public void Loaded_totals_give_the_remaining_spend(int[] cents, int total, string remaining, bool spentEnough)
    {
        new PurchaseRecordController.RecordSaver().LoadData(Rec(cents));
        Assert.Equal(total, PurchaseRecordController.TotalSpendCents);
        Assert.Equal(decimal.Parse(remaining, System.Globalization.CultureInfo.InvariantCulture), PurchaseRecordController.RemainingSpend);
        Assert.Equal(total / 100m, PurchaseRecordController.TotalSpend);
        Assert.Equal(spentEnough, PurchaseRecordController.HasSpentEnough);
    }

    [Fact]
    public void Records_with_negative_prices_are_dropped_with_a_warning()
    {
        // Only the bad record is lost: 999 + 199 = 1198, with p1 gone and its neighbours kept.
        new PurchaseRecordController.RecordSaver().LoadData(Rec(999, -5000, 199));
        Assert.Equal(1198, PurchaseRecordController.TotalSpendCents);
        Assert.Equal(2, PurchaseRecordController.All.Count);
        Assert.False(PurchaseRecordController.HasPurchased("p1"));
        Assert.Contains(_h.Wallet.Log.Lines(LogLevel.Warning), l => l.Contains("negative price"));
    }

    [Fact]
    public void The_saved_form_is_pinned_and_reads_back()
    {
        // The device clock supplies the record's time, so it is fixed before the delivery to make
        // the JSON exact.
        _h.Wallet.Device.Now = new DateTime(2026, 12, 1, 12, 0, 0, DateTimeKind.Utc);
        _h.Service.Deliver(REFILL);
        var saver = new PurchaseRecordController.RecordSaver();
        const string golden = """{"records":[{"purchaseId":"com.rattlejar.liferefill","time":{"timeString":"2026-12-01T12:00:00.0000000Z"},"usPriceCents":99}]}""";
        Assert.Equal(golden, saver.GetData());
        saver.Reset();
        Assert.False(PurchaseRecordController.HasPurchased(REFILL));
        saver.LoadData(golden);
        Assert.True(PurchaseRecordController.HasPurchased(REFILL));
    }

    [Fact]
    public void Purchases_past_the_limit_still_go_through_and_only_completed_ones_count()
    {
        // 7000 cents is already past the limit, yet the 99-cent refill is still added, giving
        // 7099.
        new PurchaseRecordController.RecordSaver().LoadData(Rec(7000));
        _h.Service.Deliver(REFILL);
        Assert.Equal(7099, PurchaseRecordController.TotalSpendCents);
        _ = StoreController.DoPurchaseAsync(INFINITE);
        _h.Service.Fail(INFINITE, PurchaseFailureReason.PaymentDeclined);
        Assert.False(PurchaseRecordController.HasPurchased(INFINITE));
    }

    [Fact]
    public void A_record_without_its_list_resets()
    {
        // A null list is treated as invalid data, not as an exception, and leaves an empty record
        // set.
        new PurchaseRecordController.RecordSaver().LoadData("""{"records":null}""");
        Assert.Empty(PurchaseRecordController.All);
        Assert.Contains("Invalid save data. Resetting", _h.Wallet.Log.Lines(LogLevel.Warning));
    }
}
