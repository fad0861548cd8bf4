/*
 * Follows purchases through StoreController: DoPurchaseAsync starts one, the fake service delivers
 * or fails it, a handler pays it out, and the record, save, analytics and awaited task follow.
 * StoreController keeps its handlers, store area and awaited purchase in static state, which
 * StoreHost sets up and tears down around each test. Some tests stage a process death and a
 * restart on the same data, to show that a transaction is paid once. The rest cover start-up
 * order, handler registration and restoring.
 */
using Rattlejar.App.Save;
using Rattlejar.Tests.App.Save;
using Rattlejar.Economy;
using Rattlejar.Engine;
using static Rattlejar.Economy.StoreController;
using static Rattlejar.Tests.Economy.Store.StoreHost;

namespace Rattlejar.Tests.Economy.Store;

public sealed class StoreControllerTests : IDisposable
{
    /// <summary>
    /// Not readonly, because some tests dispose the host and build another, either to start clean
    /// or to leave the store uninitialised.
    /// </summary>
    private StoreHost _h = new();

    public void Dispose() => _h.Dispose();

    private static int Coins => CurrencyController.GetCurrencyAmount(CurrencyType.Coins);
    private static int Gems => CurrencyController.GetCurrencyAmount(CurrencyType.Gems);

    // ---- The processing matrix ----

    [Fact]
    public void A_handled_purchase_pays_records_saves_reports_and_completes_the_awaited_result()
    {
        // The area set here comes back below as the cart type of the purchase event.
        CurrentStoreArea = "ShopScreen";
        var task = DoPurchaseAsync(REFILL);
        Assert.Equal(new[] { REFILL }, _h.Service.Initiated);
        // Starting a purchase does not finish it; the task waits for the service to deliver or
        // fail that product.
        Assert.False(task.IsCompleted);

        Assert.Equal(PurchaseProcessingResult.Complete, _h.Service.Deliver(REFILL));

        Assert.True(task.IsCompletedSuccessfully);
        // The flag passed to Success says whether the purchase is still pending, so false means it
        // was fully paid out.
        Assert.Equal(PurchaseResult.Success(false), task.Result);
        Assert.Equal(PlayerLives.MAX_LIVES_TO_RECHARGE, PlayerLives.NumLives);
        Assert.True(PurchaseRecordController.HasPurchased(REFILL));
        Assert.Equal(99, PurchaseRecordController.TotalSpendCents);
        // The record reached storage with the save that followed the payout.
        Assert.Contains("com.rattlejar.liferefill", SaveHost.Stored);
        // The price of 0.99 is reported in whole cents, and the signature comes from the receipt's
        // payload.
        var e = Assert.Single(_h.Wallet.Analytics.Events.OfType<RecordingAnalytics.Purchase>());
        Assert.Equal(("USD", 99, REFILL, REFILL, "ShopScreen"), (e.Currency, e.Amount, e.ItemType, e.ItemId, e.CartType));
        Assert.StartsWith("sig-", e.Signature);
        Assert.False(listener.IsPurchaseAwaiting);
    }

    [Fact]
    public void A_purchase_no_handler_fulfils_stays_pending_and_is_not_recorded()
    {
        // This product has only a Resource payout, which the fallback handler does not fulfil. The
        // awaited task still ends, as a success marked pending, so the caller is not left hanging
        // while the service keeps the purchase.
        var task = DoPurchaseAsync(RESOURCE_ONLY);
        Assert.Equal(PurchaseProcessingResult.Pending, _h.Service.Deliver(RESOURCE_ONLY));
        Assert.Equal(PurchaseResult.Success(true), task.Result);
        Assert.True(_h.Wallet.Log.Has(LogLevel.Info, "[PURCHASING] Purchase Processing not completed. Now pending: " + RESOURCE_ONLY));
        Assert.False(PurchaseRecordController.HasPurchased(RESOURCE_ONLY));
        Assert.Single(_h.Service.PendingPurchases);
    }

    [Fact]
    public void A_failed_purchase_completes_with_the_reason_and_grants_nothing()
    {
        var task = DoPurchaseAsync(REFILL);
        _h.Service.Fail(REFILL, PurchaseFailureReason.UserCancelled);
        Assert.Equal(PurchaseResult.Failure(PurchaseFailureReason.UserCancelled), task.Result);
        Assert.Equal(0, PlayerLives.NumLives);
        Assert.False(PurchaseRecordController.HasPurchased(REFILL));
        Assert.False(listener.IsPurchaseAwaiting);
    }

    [Fact]
    public void Another_products_failure_or_delivery_leaves_the_awaited_purchase_waiting()
    {
        var task = DoPurchaseAsync(REFILL);
        // Results are matched to the awaited purchase by product id. The gems fail and are then
        // delivered and paid, while the refill's task stays open until its own delivery.
        _h.Service.Fail(GEMS, PurchaseFailureReason.PaymentDeclined);
        Assert.Equal(PurchaseProcessingResult.Complete, _h.Service.Deliver(GEMS));
        Assert.False(task.IsCompleted);
        Assert.Equal(100, Gems);
        _h.Service.Deliver(REFILL);
        Assert.Equal(PurchaseResult.Success(false), task.Result);
    }

    [Fact]
    public void A_second_purchase_while_one_awaits_fails_at_once_and_starts_nothing()
    {
        var first = DoPurchaseAsync(REFILL);
        // Only one purchase can be awaited at a time. The second is answered on the spot and never
        // reaches the service, and the first is not disturbed.
        var second = DoPurchaseAsync(GEMS);
        Assert.True(second.IsCompleted);
        Assert.Equal(new PurchaseResult(true, PurchaseFailureReason.ExistingPurchasePending, false), second.Result);
        Assert.Equal(new[] { REFILL }, _h.Service.Initiated);
        Assert.False(first.IsCompleted);
    }

    [Fact]
    public void A_purchase_left_pending_and_delivered_again_pays_once_when_a_handler_takes_it()
    {
        // The boss offer's handler, say, was not there to take it the first time.
        RegisterPurchaseHandler(GEMS, _ => false);
        Assert.Equal(PurchaseProcessingResult.Pending, _h.Service.Deliver(GEMS, "tx-9"));
        Assert.Equal(0, Gems);
        UnregisterPurchaseHandler(GEMS);
        // With the specific handler gone, the fallback pays the same transaction. The refused
        // attempt left no record, so just one exists afterwards.
        Assert.Equal(PurchaseProcessingResult.Complete, _h.Service.Deliver(GEMS, "tx-9"));
        Assert.Empty(_h.Service.PendingPurchases);
        Assert.Equal(100, Gems);
        Assert.Single(PurchaseRecordController.All);
    }

    /// <summary>
    /// A type of its own lets Assert.Throws tell the staged death from a real error in the
    /// processing.
    /// </summary>
    private sealed class ProcessDied : Exception { }

    [Fact]
    public void A_death_at_any_write_of_a_purchases_processing_pays_it_once_in_all_on_the_next_start()
    {
        // How many times the processing writes the preferences file: the payout and its note go together, once.
        var writes = 0;
        // The hook runs at each write of the preferences file. It counts them first, so the loop
        // below can die at each write in turn.
        Preferences.FaultAfterTempWrite = _ => writes++;
        Assert.Equal(PurchaseProcessingResult.Complete, _h.Service.Deliver(GEMS, "tx-count"));
        Preferences.FaultAfterTempWrite = null;
        Assert.Equal(1, writes);

        for (var death = 1; death <= writes; death++)
        {
            // Each round needs an empty wallet and no transaction noted, so the host is rebuilt.
            _h.Dispose();
            _h = new StoreHost();
            PlayerProgressController.SavePlayerProgress();   // on disk: the empty wallet
            var n = 0;
            // Throws only when the count equals death. Later writes move the count past it, so the
            // hook would not fire again during the second delivery.
            Preferences.FaultAfterTempWrite = _ => { if (++n == death) throw new ProcessDied(); };
            Assert.Throws<ProcessDied>(() => _h.Service.Deliver(GEMS, "tx-died"));

            // The next start, on the same data folder: the service still holds the purchase and delivers it again.
            _h.Wallet.Save.Restart();
            PlayerProgressController.LoadPlayerProgress();
            var service = new FakePurchaseService(_h.Service.Products);
            Platform.Purchases = service;
            // Setting a second fallback throws, so this works only because the restart cleared the
            // first one.
            SetFallbackPurchaseHandler(RattlejarPurchaseHandler.TryHandlePayoutPurchase);
            service.CompleteInitialisation();
            Assert.Equal(PurchaseProcessingResult.Complete, service.Deliver(GEMS, "tx-died"));
            // Paid by the first delivery or by this one, never by both.
            Assert.Equal(100, Gems);
            Assert.Single(PurchaseRecordController.All);
            // The transaction id is on the list once, whichever delivery paid.
            Assert.Equal("[\"tx-died\"]", Preferences.GetString(FulfilledPurchases.PREFERENCES_KEY));
        }
    }

    [Fact]
    public void A_purchase_paid_before_a_kill_is_only_confirmed_when_the_next_start_delivers_it_again()
    {
        // Paid and saved, but the process dies before "complete" reaches the service: it keeps the purchase.
        Assert.Equal(PurchaseProcessingResult.Complete, _h.Service.Deliver(GEMS, "tx-kill"));
        Assert.Equal(100, Gems);
        Assert.Equal("[\"tx-kill\"]", Preferences.GetString(FulfilledPurchases.PREFERENCES_KEY));

        // The next start, on the same data folder: the service delivers the same transaction again.
        _h.Wallet.Save.Restart();
        PlayerProgressController.LoadPlayerProgress();
        Assert.Equal(100, Gems);
        var service = new FakePurchaseService(_h.Service.Products);
        Platform.Purchases = service;
        SetFallbackPurchaseHandler(RattlejarPurchaseHandler.TryHandlePayoutPurchase);
        service.CompleteInitialisation();

        // The id was saved together with the payout, so this delivery is answered with Complete
        // but adds neither gems nor a record.
        Assert.Equal(PurchaseProcessingResult.Complete, service.Deliver(GEMS, "tx-kill"));
        Assert.Equal(100, Gems);
        Assert.Single(PurchaseRecordController.All);
        Assert.Empty(service.PendingPurchases);
        // A new purchase of the same product still pays.
        Assert.Equal(PurchaseProcessingResult.Complete, service.Deliver(GEMS, "tx-next"));
        Assert.Equal(200, Gems);
        Assert.Equal(2, PurchaseRecordController.All.Count);
    }

    [Fact]
    public void A_product_whose_second_payout_is_unusable_pays_nothing_and_stays_pending()
    {
        // The first payout is a good 100 coins and the second names a currency that cannot be
        // credited. Coins stay at 0, so the payouts must all be found usable before any is
        // applied.
        var task = DoPurchaseAsync(BAD_SECOND);
        Assert.Equal(PurchaseProcessingResult.Pending, _h.Service.Deliver(BAD_SECOND));
        Assert.Equal(0, Coins);
        Assert.True(task.Result.IsPurchasePending);
        Assert.False(PurchaseRecordController.HasPurchased(BAD_SECOND));
    }

    [Fact]
    public void Two_payouts_apply_in_order_and_save_once()
    {
        // Nothing is awaiting this purchase; deliveries pay out whether or not a caller asked for
        // them.
        _h.Service.Deliver(STARTER);
        Assert.Equal(500, Coins);
        Assert.True(PlayerLives.HaveInfiniteLives);
        Assert.Equal(1, _h.Wallet.Log.Lines(LogLevel.Info).Count(l => l == "[PURCHASING] Purchase Processing Complete: " + STARTER));
    }

    [Fact]
    public void A_currency_payout_is_truncated_and_credited_with_the_store_area_as_id()
    {
        CurrentStoreArea = "RefillLivesPopup";
        // The catalogue gives 100.9 gems, and the fraction is dropped, not rounded up to 101.
        _h.Service.Deliver(GEMS);
        Assert.Equal(100, Gems);
        var credit = Assert.Single(_h.Wallet.Analytics.Resources);
        Assert.Equal((ResourceFlow.Source, 100, "RefillLivesPopup"), (credit.Flow, credit.Amount, credit.ItemId));
    }

    [Fact]
    public void A_product_missing_from_the_store_data_completes_but_is_not_recorded()
    {
        // The player is still paid and the service is told Complete, but without store data the
        // purchase is only logged and leaves no record.
        Assert.Equal(PurchaseProcessingResult.Complete, _h.Service.Deliver(UNLISTED));
        Assert.Equal(10, Coins);
        Assert.False(PurchaseRecordController.HasPurchased(UNLISTED));
        Assert.Contains(_h.Wallet.Log.Entries, e => e.Message.Contains("No store data for product in purchase"));
    }

    /// <summary>
    /// The cases are no text, text that is not JSON, a payload whose inner JSON is broken, and a
    /// payload that is a number. Each must give a null signature, because a throw here would come
    /// after the player was paid.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("{\"Payload\":\"{broken\"}")]
    [InlineData("{\"Payload\":12}")]
    public void An_unreadable_receipt_after_fulfilment_never_throws(string receipt)
    {
        Assert.Null(ReadPayload(receipt).signature);
        Assert.Equal("sig-tx-1", ReadPayload(FakePurchaseService.ReceiptFor("x", "tx-1")).signature);
    }

    // ---- Start-up ----

    [Fact]
    public void A_purchase_asked_for_before_the_store_has_started_goes_ahead_once_it_starts()
    {
        _h.Dispose();
        _h = new StoreHost(initialise: false);
        Assert.False(IsInitialised);
        var task = DoPurchaseAsync(REFILL);
        // The purchase is held back, not refused, and reaches the service as soon as
        // initialisation completes.
        Assert.Empty(_h.Service.Initiated);
        _h.Service.CompleteInitialisation();
        Assert.Equal(new[] { REFILL }, _h.Service.Initiated);
        _h.Service.Deliver(REFILL);
        Assert.Equal(PurchaseResult.Success(false), task.Result);
    }

    [Fact]
    public void A_purchase_waiting_for_a_start_that_fails_fails_and_does_not_block_later_ones()
    {
        _h.Dispose();
        _h = new StoreHost(initialise: false);
        var task = DoPurchaseAsync(REFILL);
        _h.Service.FailInitialisation(PurchaseInitFailureReason.PurchasingUnavailable);
        Assert.Equal(PurchaseResult.Failure(PurchaseFailureReason.PurchasingUnavailable), task.Result);
        // The failed start is remembered: a later purchase is answered at once with the same
        // reason, and the service is not initialised a second time.
        var later = DoPurchaseAsync(REFILL);
        Assert.Equal(PurchaseResult.Failure(PurchaseFailureReason.PurchasingUnavailable), later.Result);
        Assert.False(IsInitialised);
        Assert.Null(GetProduct(REFILL));
        Assert.Equal(1, _h.Service.InitialiseCalls);
    }

    // ---- Handlers and areas ----

    [Fact]
    public void Registration_errors_change_nothing()
    {
        // StoreHost has already installed a fallback, so one more is refused.
        var e = Assert.Throws<ArgumentException>(() => SetFallbackPurchaseHandler(_ => true));
        Assert.Equal("[PURCHASING] Fallback Purchase handler already set", e.Message);
        RegisterPurchaseHandler("boss", _ => true);
        var r = Assert.Throws<ArgumentException>(() => RegisterPurchaseHandler("boss", _ => false));
        Assert.StartsWith("[PURCHASING] Purchase already handled for this id", r.Message);
        Assert.Equal("boss", r.ParamName);
        // True the first time, because the refused duplicate left the first registration in place;
        // false the second time, with nothing left to remove.
        Assert.True(UnregisterPurchaseHandler("boss"));
        Assert.False(UnregisterPurchaseHandler("boss"));
    }

    [Theory]
    [InlineData("", "default")]
    [InlineData(null, "default")]
    [InlineData("ShopScreen", "ShopScreen")]
    public void The_store_area_never_reads_empty(string? written, string read)
    {
        // Null and empty are both accepted on writing and read back as the default area.
        CurrentStoreArea = written!;
        Assert.Equal(read, CurrentStoreArea);
    }

    [Fact]
    public void Restoring_answers_false_after_two_wall_clock_seconds()
    {
        var t = TryRestorePurchasesAsync();
        // 1.9 seconds is short of the limit, and 1.9 + 0.2 = 2.1 is past it. The host is stepped
        // after each advance so that the waiting code can notice the new time.
        _h.Wallet.Save.Host.AdvanceWallClock(1.9);
        _h.Wallet.Save.Host.Step();
        Assert.False(t.IsCompleted);
        _h.Wallet.Save.Host.AdvanceWallClock(0.2);
        _h.Wallet.Save.Host.Step();
        Assert.True(t.IsCompleted);
        Assert.False(t.Result);
    }
}
