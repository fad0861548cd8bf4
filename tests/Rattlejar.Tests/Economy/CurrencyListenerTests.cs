using System.Numerics;
using Rattlejar.App.UI;
using Rattlejar.Economy;
using Rattlejar.Engine;
using Rattlejar.Tests.Support;

namespace Rattlejar.Tests.Economy;

/// <summary>The wallet's listeners: meters hear changes only while enabled, come and go (a reward slot showing and
/// hiding) without allocating, and one leaving while the others are being told skips no one.</summary>
public sealed class CurrencyListenerTests : IDisposable
{
    private readonly GameHost _h = new();

    public CurrencyListenerTests() => WalletHost.EmptyWallet();

    public void Dispose() => _h.Dispose();

    private static void Credit(int amount) => CurrencyController.AddCurrencyNoAnalytics(CurrencyType.Coins, amount);

    private static CurrencyMeter Meter(Transform parent, int i)
    {
        var go = new GameObject("Meter" + i, rectTransform: true);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = new Vector3(0, i * 120f, 0);
        var text = go.AddComponent<UIText>();
        text.WordWrap = false;
        var meter = go.AddComponent<CurrencyMeter>();
        meter.text = text;
        meter.showInventoryQuantity = true;
        return meter;
    }

    [Fact]
    public void Meters_hear_changes_only_while_enabled_and_coming_and_going_allocates_nothing()
    {
        var canvas = GameHost.MakeCanvas();
        var meters = new CurrencyMeter[8];
        for (var i = 0; i < meters.Length; i++) meters[i] = Meter(canvas.Transform, i);
        Credit(5);
        _h.Step();

        // A meter switched off keeps what it showed and stops listening; switched on it reads the balance again.
        meters[0].GameObject.SetActive(false);
        Credit(7);
        Assert.False(CurrencyController.IsListening(meters[0]));
        Assert.Equal(5, meters[0].ShownQuantity);
        Assert.Equal(12, meters[1].ShownQuantity);
        meters[0].GameObject.SetActive(true);
        Assert.True(CurrencyController.IsListening(meters[0]));
        Assert.Equal(12, meters[0].ShownQuantity);

        void Cycle(int round)
        {
            // Every other meter hides and shows again (its slot sliding out and in), a grant lands between.
            for (var i = round % 2; i < meters.Length; i += 2) meters[i].GameObject.SetActive(false);
            Credit(1);
            for (var i = round % 2; i < meters.Length; i += 2) meters[i].GameObject.SetActive(true);
            _h.Step();
        }
        for (var r = 0; r < 4; r++) Cycle(r);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var r = 0; r < 40; r++) Cycle(r);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        var balance = CurrencyController.GetCurrencyAmount(CurrencyType.Coins);
        Assert.Equal(12 + 44, balance);
        Assert.All(meters, m => Assert.Equal(balance, m.ShownQuantity));
    }

    private sealed class Probe : ICurrencyListener
    {
        public ICurrencyListener? Drops;
        public int Heard;

        public void OnCurrencyChanged(CurrencyType type, int balance, int delta)
        {
            Heard++;
            if (Drops is not null) CurrencyController.StopListening(Drops);
        }
    }

    [Fact]
    public void A_listener_leaving_while_others_are_told_is_not_told_and_skips_no_one()
    {
        var first = new Probe();
        var dropped = new Probe();
        var last = new Probe();
        first.Drops = dropped;
        foreach (var p in new[] { first, dropped, last }) CurrencyController.Listen(p);
        CurrencyController.Listen(first);

        Credit(3);

        Assert.Equal((1, 0, 1), (first.Heard, dropped.Heard, last.Heard));
        Assert.False(CurrencyController.IsListening(dropped));
        // Joining again after leaving, at the end of the order.
        first.Drops = null;
        CurrencyController.Listen(dropped);
        Credit(3);
        Assert.Equal((2, 1, 2), (first.Heard, dropped.Heard, last.Heard));
        CurrencyController.StopListening(first);
        CurrencyController.StopListening(first);
        Credit(3);
        Assert.Equal((2, 2, 3), (first.Heard, dropped.Heard, last.Heard));
    }
}
