using Rattlejar.Economy;
using Rattlejar.Engine;
using Rattlejar.Tests.App.Save;
using Rattlejar.Toolshed;

namespace Rattlejar.Tests.Economy;

/// <summary>
/// The save tests' host (fake device at UTC 2026-12-01 12:00 with the boot clock at 1000 s, log capture) with the
/// wallet's views: the recording analytics, the change events as they are raised, and balances set directly.
/// </summary>
public sealed class WalletHost : IDisposable
{
    public WalletHost()
    {
        Save = new SaveHost();
        CurrencyController.CurrencyQuantityChanged += Record;
    }

    public SaveHost Save { get; }
    public FakeDevice Device => Save.Device;
    public LogCapture Log => Save.Log;
    public RecordingAnalytics Analytics => (RecordingAnalytics)Platform.Analytics;

    /// <summary>Every change event raised since the start (or the last <see cref="ClearRecords"/>).</summary>
    public List<(CurrencyType type, int balance, int delta)> Changes { get; } = new();

    private void Record(CurrencyType type, int balance, int delta) => Changes.Add((type, balance, delta));

    public void ClearRecords()
    {
        Changes.Clear();
        Analytics.Clear();
        Log.Clear();
    }

    /// <summary>An empty wallet with no lives (stamped now).</summary>
    public static void EmptyWallet()
    {
        Inventory.Global.Empty();
        PlayerLives.State = new PlayerLives.LifeState(0);
    }

    /// <summary>Sets one balance directly: lives as a fresh record stamped now, other currencies as inventory counts.</summary>
    public static void SetBalance(CurrencyType type, double amount)
    {
        if (type == CurrencyType.Lives)
        {
            PlayerLives.State = new PlayerLives.LifeState(amount);
            return;
        }
        var name = CurrencyController.GetInventoryNameForCurrency(type);
        var held = Inventory.Global.GetQuantity(name);
        if (held > 0) Inventory.Global.TryTakeItems(name, held);
        if (amount > 0) Inventory.Global.SetItemQuantity(name, (int)amount);
    }

    public void Dispose()
    {
        CurrencyController.CurrencyQuantityChanged -= Record;
        Save.Dispose();
    }
}
