namespace Rattlejar.Round;

/// <summary>
/// A bomb on the board: pooled, registered in the rattler beside the toys, with a type that sets its picture (and,
/// when it goes off, its effect). This holds the bomb as a board object; setting it off and its blast come with the
/// bombs themselves. A bomb is never cleared as a toy: deleting or match-clearing it takes it out of play and returns
/// it to its pool after the delay.
/// </summary>
public sealed class Powerup : Component, IRattlerObject
{
    public enum BombType
    {
        Normal = 0,
        Time = 1,
        Score = 2,
        Money = 3,
        None = 4,
    }

    public const string _CLEARED_PARAM = "isCleared";
    public const string BOMB_SPAWN_SFX = "bombSpawn";
    public const string BOMB_EXPLODE_SFX = "bombExplode";
    public const int NUM_COINS_FROM_MONEY_BOMB = 25;

    public BombType bombType = BombType.Normal;

    /// <summary>Blast radius, world units.</summary>
    public float radius = 3f;

    public SpriteRenderer? sprite;
    public Sprite? normalSprite, timeSprite, scoreSprite, moneySprite;
    public Color normalColor = Color.White, timeColor = Color.White, scoreColor = Color.White, moneyColor = Color.White;
    public Bumper spriteBumper = null!;

    /// <summary>In play: not yet taken out by a delete or clear. (Whether the scene object still exists is <c>Exists()</c>.)</summary>
    public new bool IsAlive { get; private set; }
    public ToyContainer? Container { get; set; }

    public GameObject SceneObject => GameObject;
    public Vector2 Position => Transform.Position.XY();
    public bool IsToy => false;
    public Bumper Bumper => spriteBumper;

    protected override void OnEnable()
    {
        IsAlive = true;
        spriteBumper?.Clear();
        RoundServices.PlaySfx(BOMB_SPAWN_SFX);
    }

    protected override void Update()
    {
        // Time bombs left for the final bonus pay score instead.
        if (bombType == BombType.Time && GameManager.Instance is { Phase: GameManager.RoundPhase.GameOver }) SetBombType(BombType.Score);
    }

    /// <summary>Stores the type and shows its picture; <see cref="BombType.None"/> keeps the current picture.</summary>
    public void SetBombType(BombType type)
    {
        bombType = type;
        var picture = type switch
        {
            BombType.Normal => normalSprite,
            BombType.Time => timeSprite,
            BombType.Score => scoreSprite,
            BombType.Money => moneySprite,
            _ => null,
        };
        if (picture is not null && sprite is not null) sprite.Sprite = picture;
    }

    /// <summary>The tint of a type's explosion; <see cref="BombType.None"/> has none.</summary>
    public Color GetBombColor(BombType type) => type switch
    {
        BombType.Normal => normalColor,
        BombType.Time => timeColor,
        BombType.Score => scoreColor,
        BombType.Money => moneyColor,
        _ => throw new ArgumentException("No color for bomb type"),
    };

    public async void Delete(float delay, bool destroy)
    {
        try
        {
            if (!IsAlive) return;
            IsAlive = false;
            Container?.RemovePowerup(this);
            if (delay > 0f) await TimeSpan.FromSeconds(delay);
            Recycle();
        }
        catch (Exception e) { Log.Exception(e); }
    }

    /// <summary>
    /// Sets the bomb off after <paramref name="delay"/> wall-clock seconds. Until the bombs' blasts exist this only
    /// takes the bomb out of play (at once) and returns it to its pool after the delay.
    /// </summary>
    public void FirePowerup(float delay) => Delete(delay, true);

    public void SetInClearGroup(bool isInClearGroup) { }

    public void MatchClear(float delay, bool allowFillSpecialMeter, bool wasExplodeClear, Vector2 explodeSource) => Delete(delay, true);

    /// <summary>Returns the bomb to its pool.</summary>
    public void Recycle()
    {
        var pooled = GetComponent<PooledObject>();
        if (pooled is not null && pooled.WasSpawnedFromPool) pooled.DespawnToPool();
        else GameObject.SetActive(false);
    }
}
