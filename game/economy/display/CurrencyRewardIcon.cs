using Rattlejar.Round;

namespace Rattlejar.Economy;

/// <summary>
/// A pooled pickup icon of a round: it flies from a toy of the connection to the currency's slot of the round's
/// heads-up display and bumps it by one. Display only: the currency is in the round's tally and the wallet already.
/// The flight is code-driven (back-in ease on game time), so nothing is allocated per icon. An icon switched off in
/// flight still bumps its slot, so the slot ends at the balance.
/// </summary>
public sealed class CurrencyRewardIcon : Component
{
    public CurrencyType currencyType = CurrencyType.Coins;
    public float currencyFlyTime = 0.55f;
    public PooledObject? pooledObject;

    private CurrencySlot? _slot;
    private Vector3 _from, _to;
    private float _t = -1f;

    /// <summary>On its way to a slot.</summary>
    public bool IsFlying => _t >= 0f;

    protected override void OnEnable() => Transform.LocalScale = Vector3.One;

    protected override void OnDisable()
    {
        if (!IsFlying) return;
        _t = -1f;
        if (_slot.Exists()) _slot!.AddItem(1);
        _slot = null;
    }

    /// <summary>Asks the round's display for the currency's slot (shown from the balance minus one) and flies to its icon.</summary>
    public void FlyToSlot()
    {
        var display = GameManager.Instance.Exists() ? GameManager.Instance!.uiController?.currencyRewardDisplay : null;
        _slot = display.Exists() ? display!.ShowForIncrement(currencyType, 1, true) : null;
        _from = Transform.Position;
        _to = _slot is not null && _slot.iconTarget.Exists()
            ? GameUIController.WorldPointOf(_slot.iconTarget!) with { Z = _from.Z }
            : _from;
        if (Transform.Parent is not null) Transform.SetParent(null, true);
        _t = 0f;
        ReleaseUpdate();
    }

    protected override void Update()
    {
        // Waiting to be sent (or landed): passed by on the walk until the next flight.
        if (!IsFlying) { HoldUpdate(); return; }
        _t += currencyFlyTime > 0f ? Time.DeltaTime / currencyFlyTime : 1f;
        var p = MathF.Min(1f, _t);
        Transform.Position = _from + (_to - _from) * Easing.EaseInBack(0f, 1f, p);
        if (p < 1f) return;
        _t = -1f;
        if (_slot.Exists()) _slot!.AddItem(1);
        _slot = null;
        Despawn();
    }

    public void Despawn()
    {
        pooledObject ??= GetComponent<PooledObject>();
        if (pooledObject.Exists() && pooledObject!.WasSpawnedFromPool) pooledObject.DespawnToPool();
        else GameObject.SetActive(false);
    }
}
