using Rattlejar.App.Shell;
using Rattlejar.Round;

namespace Rattlejar.Powers;

/// <summary>
/// A special that throws ink balls (<see cref="InkBall"/>) at random toys: each ball inks one toy that carries nothing
/// yet, and an inked toy can't join a connection until its ink wears off. Its animation calls
/// <see cref="FireInkBall"/> once per ball; it ends by its life limit. Nothing in it refers to the boss.
/// </summary>
public sealed class InkBallFireSpecial : SpecialPowerup
{
    /// <summary>The pooled template of one ink ball.</summary>
    public Template? inkBallTemplate;

    /// <summary>The point each ball starts from.</summary>
    public Transform? fireStart;

    /// <summary>Played as each ball leaves; empty for none.</summary>
    public string fireSfx = "";

    private readonly List<Toy> _candidates = new();

    /// <summary>Animation event: one ball at a random live toy without an accessory; none such, nothing.</summary>
    public void FireInkBall()
    {
        var container = GameManager.Instance?.toyContainer;
        if (container is null || inkBallTemplate is null) return;
        _candidates.Clear();
        var all = container.allToys;
        for (var i = 0; i < all.Count; i++)
            if (all[i].IsInPlay && all[i].Accessories.Count == 0) _candidates.Add(all[i]);
        if (_candidates.Count == 0) return;
        var toy = _candidates.RandomElement();
        _candidates.Clear();
        var from = fireStart is not null ? fireStart.Position : Transform.Position;
        var ball = ObjectPoolController.GetOrCreatePoolForObject(inkBallTemplate, "", AppManager.CurSceneName, 1)
            .Spawn<InkBall>(new Vector3(from.XY(), 0f), 0f, toy.Transform);
        if (ball is null) return;
        if (!string.IsNullOrEmpty(fireSfx)) RoundServices.PlaySfx(fireSfx);
        ball.AttachTo(toy);
    }
}
