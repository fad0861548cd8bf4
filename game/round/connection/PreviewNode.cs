using Rattlejar.Economy;

namespace Rattlejar.Round;

/// <summary>
/// A member's dot in a connection's preview (pooled): coloured by validity and by the bomb the connection would leave,
/// carrying the pickup icon (<see cref="CurrencyRewardIcon"/>, pooled by the round's <see cref="CurrencyRewarder"/>) of
/// the currency the member will gift; when the member clears, that icon flies to the round's display. It pops in when shown and shrinks away when its member
/// clears. Its motion is driven here on game time, so it allocates nothing and always finishes.
/// </summary>
public sealed class PreviewNode : Component
{
    /// <summary>Seconds of the pop-in (scale 0 to 1, back-out).</summary>
    public const float POP_IN_TIME = 0.1f;

    /// <summary>Parent of the currency icon.</summary>
    public Transform? currencyNode;

    /// <summary>Burst shown when a member of a bomb-making connection clears.</summary>
    public Template? confettiTemplate;

    /// <summary>The dot.</summary>
    public SpriteRenderer mainSprite = null!;

    public Color validColor = Color.White, invalidColor = Color.Gray;
    public Color bombColor = Color.White, timeBombColor = Color.White, scoreBombColor = Color.White, moneyBombColor = Color.White;

    /// <summary>The pickup icon shown on the dot (under <see cref="currencyNode"/>), or none.</summary>
    public CurrencyRewardIcon? pickupIcon { get; private set; }

    /// <summary>The currency whose icon is shown (<see cref="CurrencyType.None"/>: none).</summary>
    public CurrencyType currencyInstance { get; private set; } = CurrencyType.None;

    /// <summary>The bomb type passed by the last show.</summary>
    public Powerup.BombType spawnBombType { get; private set; } = Powerup.BombType.None;

    // Motion, game seconds; negative: not running.
    private float _popTime = -1f, _shrinkTime = -1f, _shrinkLength;

    public bool IsShrinking => _shrinkTime >= 0f;

    protected override void OnEnable()
    {
        Transform.LocalScale = new Vector3(0f, 0f, 1f);
        _popTime = 0f;
        _shrinkTime = -1f;
    }

    protected override void OnDisable() => HideIcon();

    /// <summary>Shows the dot on the member, coloured by the rule, with the icon of the member's currency.</summary>
    public void Show(ClearGroup.ConnectionNode node, bool isValid, Powerup.BombType bombType)
    {
        if (!GameObject.ActiveSelf) GameObject.SetActive(true);
        Transform.Position = new Vector3(node.matchNode.obj.Position, 0f);
        spawnBombType = bombType;
        mainSprite.Color = isValid ? GetColorForBombType(bombType) : invalidColor;
        if (currencyInstance != CurrencyType.None && currencyInstance != node.currencyType) HideIcon();
        if (node.currencyType != CurrencyType.None && currencyInstance == CurrencyType.None) ShowIcon(node.currencyType);
    }

    /// <summary>The member clears: the icon goes, a bomb-making connection throws confetti in its colour, and the dot
    /// shrinks to nothing over <paramref name="shrinkOutTime"/> seconds and returns to its pool.</summary>
    public void Match(float shrinkOutTime)
    {
        // The gifted currency's pickup leaves the dot and flies to its slot of the round's display.
        if (pickupIcon is { } flying && flying.GameObject.IsAlive && flying.GameObject.ActiveSelf)
        {
            pickupIcon = null;
            flying.FlyToSlot();
        }
        HideIcon();
        if (spawnBombType != Powerup.BombType.None && confettiTemplate is not null)
        {
            var burst = ObjectPoolController.GetOrCreatePoolForObject(confettiTemplate, "", ObjectClearer.GameScenePoolGroup, 1)
                .Spawn<ClearBurst>(Transform.Position, 0f);
            burst?.OverrideColor(GetColorForBombType(spawnBombType));
        }
        _popTime = -1f;
        _shrinkLength = Math.Max(0f, shrinkOutTime);
        _shrinkTime = 0f;
        if (_shrinkLength <= 0f) Clear();
        else ReleaseUpdate();
    }

    /// <summary>The colour of a valid connection that would leave that bomb (<see cref="Powerup.BombType.None"/>: no bomb).</summary>
    public Color GetColorForBombType(Powerup.BombType bombType) => bombType switch
    {
        Powerup.BombType.Normal => bombColor,
        Powerup.BombType.Time => timeBombColor,
        Powerup.BombType.Score => scoreBombColor,
        Powerup.BombType.Money => moneyBombColor,
        Powerup.BombType.None => validColor,
        _ => throw new InvalidOperationException("No preview colour for bomb type " + (int)bombType),
    };

    /// <summary>Its icon goes and it returns to its pool.</summary>
    public void Clear()
    {
        HideIcon();
        _shrinkTime = _popTime = -1f;
        Despawn(this);
    }

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        if (_popTime >= 0f)
        {
            _popTime += dt;
            var p = Math.Min(1f, _popTime / POP_IN_TIME);
            SetScale(Easing.EaseOutBack(0f, 1f, p));
            if (p >= 1f) _popTime = -1f;
        }
        else if (_shrinkTime >= 0f)
        {
            _shrinkTime += dt;
            var p = Math.Min(1f, _shrinkTime / _shrinkLength);
            // The tween service's default ease (quartic in).
            SetScale(1f - p * p * p * p);
            if (p >= 1f) Clear();
        }
        // Popped in and not shrinking: its scale stays until it matches (or is made again), so it is passed by on the walk.
        else HoldUpdate();
    }

    private void SetScale(float s) => Transform.LocalScale = new Vector3(s, s, 1f);

    /// <summary>Makes room under <see cref="currencyNode"/> for the pickup icon a gifting member shows, so a dot's
    /// first icon makes nothing (a pooled dot readied as the round starts).</summary>
    public void ReadyIconSlot() => currencyNode?.ReserveChildren(1);

    private void ShowIcon(CurrencyType currency)
    {
        currencyInstance = currency;
        if (currencyNode is null || GameManager.Instance is not { currencyRewarder: { } rewarder }) return;
        try { pickupIcon = rewarder.SpawnCurrencyReward(currency, currencyNode.Position.XY(), currencyNode); }
        catch (ArgumentOutOfRangeException e) { Log.Exception(e); }
    }

    private void HideIcon()
    {
        currencyInstance = CurrencyType.None;
        var icon = pickupIcon;
        pickupIcon = null;
        // Back to its pool, unless it went with the game scene's pools already.
        if (icon is not null && icon.GameObject.IsAlive && !icon.IsFlying) icon.Despawn();
    }

    /// <summary>Returns a pooled preview part to its pool (a copy made outside a pool is switched off).</summary>
    internal static void Despawn(Component part)
    {
        var pooled = part.GetComponent<PooledObject>();
        if (pooled is not null && pooled.WasSpawnedFromPool) pooled.DespawnToPool();
        else if (part.GameObject.ActiveSelf) part.GameObject.SetActive(false);
    }
}
