using Rattlejar.Round;

namespace Rattlejar.Powers;

/// <summary>
/// A special that keeps one tap clearer (<see cref="clearTemplate"/>, whose root implements <see cref="ITapCleareable"/>)
/// standing at a random point at least <see cref="minDistFromBorder"/> inside the rattler's border; each time the player
/// fires it and it finishes, a new one is put down at another random point. It ends by its life limit
/// (<see cref="SpecialPowerup.maxLifetime"/>), and the clearer still standing then fires by itself.
/// </summary>
public sealed class SpecialSpawnTapClearers : SpecialPowerup
{
    public Template? clearTemplate;

    /// <summary>How far inside the rattler's border a clearer is put, world units.</summary>
    public float minDistFromBorder = 0.5f;

    private ITapCleareable? _curClearer;
    private Action? _onComplete;

    /// <summary>The clearer now on the board, or none.</summary>
    public ITapCleareable? CurrentClearer => _curClearer;

    protected override void Awake() => _onComplete = OnClearerComplete;

    protected override void OnActivated()
    {
        base.OnActivated();
        PutClearerDown();
    }

    private void PutClearerDown()
    {
        if (clearTemplate is null || GameManager.Instance?.toyContainer is not { } container) return;
        var point = container.GetWorldPointInRattler(minDistFromBorder);
        var copy = clearTemplate.Instantiate(new Vector3(point, 0f), 0f);
        var clearer = copy.GetComponentWithInterface<ITapCleareable>();
        if (clearer is null)
        {
            Log.Error($"The tap clearer '{clearTemplate.Path}' has no clearer on its root");
            EngineObject.Destroy(copy);
            return;
        }
        _curClearer = clearer;
        clearer.ClearComplete += _onComplete!;
    }

    private void OnClearerComplete()
    {
        if (_curClearer is { } done) done.ClearComplete -= _onComplete!;
        _curClearer = null;
        if (!HasEnded && GameObject.IsAlive) PutClearerDown();
    }

    /// <summary>Fires the clearer still standing (it finishes on its own), then ends.</summary>
    public override void EndPowerupAction()
    {
        if (_curClearer is { } standing)
        {
            standing.ClearComplete -= _onComplete!;
            _curClearer = null;
            standing.Clear();
        }
        base.EndPowerupAction();
    }
}
