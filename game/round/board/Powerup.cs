using Rattlejar.App.UI;
using Rattlejar.Economy;
using Rattlejar.LiveOps;

namespace Rattlejar.Round;

/// <summary>
/// A bomb on the board: pooled, registered in the rattler beside the toys, with a type that sets its picture and the
/// effect of its blast. It goes off (<see cref="FirePowerup"/>) when tapped, when a connection or another blast takes
/// it in, or in the final bonus: out of play at once, then after the delay its explosion, sound, vibration and screen
/// shake, and its clear animation, which makes the blast (<see cref="TriggerPowerupEffects"/>: everything alive within
/// <see cref="radius"/> clears as one match, caught bombs go off in turn) and returns it to its pool at its end
/// (<see cref="OnBombClearAnimComplete"/>). After the blast comes the type's effect: two more seconds (time), the
/// blast's score again as bonus (score) or 25 coins (money). A bomb is never cleared as a toy: deleting or
/// match-clearing it takes it out of play and returns it to its pool after the delay.
/// </summary>
public sealed class Powerup : Component, IRattlerObject, ObjectClearer.IMatchListener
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

    /// <summary>Seconds of the time bomb's extra time.</summary>
    public const float TIME_BOMB_SECONDS = 2f;

    /// <summary>Game seconds from the start of the clear animation to the blast, and to its end.</summary>
    public const float BLAST_TIME = 0.12f, CLEAR_ANIM_TIME = 0.3f;

    public BombType bombType = BombType.Normal;

    /// <summary>Blast radius, world units.</summary>
    public float radius = 3f;

    public SpriteRenderer? sprite;
    public Sprite? normalSprite, timeSprite, scoreSprite, moneySprite;
    public Color normalColor = Color.White, timeColor = Color.White, scoreColor = Color.White, moneyColor = Color.White;

    /// <summary>The message shown with the blast of a time, score or money bomb.</summary>
    public LocTerm? timeClearMsgTerm, scoreClearMsgTerm, moneyClearMsgTerm;

    /// <summary>Parameters of the bomb's animation: the trigger "isCleared" starts the clear animation.</summary>
    public readonly ToyAnimParams animator = new();

    /// <summary>The explosion effect, spawned from a pool of the group "Game".</summary>
    public Template? explodeEffectTemplate;

    public Bumper spriteBumper = null!;

    /// <summary>Scratch list of the objects a blast catches, shared by all bombs (filled and used before a blast's first wait).</summary>
    public static readonly List<IRattlerObject> objToAsplode = new();

    /// <summary>In play: not yet set off or taken out. (Whether the scene object still exists is <see cref="EngineObject.IsAlive"/>.)</summary>
    public bool IsInPlay { get; private set; }

    /// <summary>The board's question whether it is alive is whether it is in play (<see cref="IsInPlay"/>).</summary>
    bool IRattlerObject.IsAlive => IsInPlay;
    public ToyContainer? Container { get; set; }

    public GameObject SceneObject => GameObject;
    public Vector2 Position => Transform.Position.XY();
    public bool IsToy => false;
    public Bumper Bumper => spriteBumper;

    private float _clearTime = -1f;
    private bool _blasted;

    // The continuations of the bomb's waits, made with the bomb (a pooled bomb's first fire makes nothing).
    private readonly Action _afterDeleteWait, _afterFireWait;

    public Powerup()
    {
        _afterDeleteWait = FinishDelete;
        _afterFireWait = FinishFire;
        // A trigger set on a resting bomb puts it back on the walk (see Update).
        animator.Changed = ReleaseUpdate;
    }

    [ProcessReset]
    private static void ResetForNewProcess()
    {
        objToAsplode.Clear();
    }

    protected override void OnEnable()
    {
        IsInPlay = true;
        _clearTime = -1f;
        _blasted = false;
        animator.ResetAll();
        spriteBumper?.Clear();
        if (spriteBumper is not null) spriteBumper.Transform.LocalScale = Vector3.One;
        if (sprite is not null) sprite.Color = sprite.Color.WithAlpha(1f);
        RoundServices.PlaySfx(BOMB_SPAWN_SFX);
    }

    protected override void Update()
    {
        // Time bombs left for the final bonus pay score instead.
        if (bombType == BombType.Time && GameManager.Instance is { Phase: GameManager.RoundPhase.GameOver }) SetBombType(BombType.Score);
        StepClearAnimation(Time.DeltaTime);
        // A bomb sitting on the board has nothing to do until its clear animation is asked for (a trigger, which
        // releases it) or it becomes a time bomb (which watches for the end of the round): passed by on the walk.
        if (_clearTime < 0f && bombType != BombType.Time && !animator.AnySet) HoldUpdate();
    }

    /// <summary>Stores the type and shows its picture; <see cref="BombType.None"/> keeps the current picture.</summary>
    public void SetBombType(BombType type)
    {
        bombType = type;
        if (type == BombType.Time) ReleaseUpdate();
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

    public void Delete(float delay, bool destroy)
    {
        try
        {
            if (!IsInPlay)
            {
                Log.Exception(new InvalidOperationException("Tried to delete an already cleared bomb"));
                return;
            }
            IsInPlay = false;
            Container?.RemovePowerup(this);
            if (delay > 0f) WallClock.After(delay, _afterDeleteWait);
            else FinishDelete();
        }
        catch (Exception e) { Log.Exception(e); }
    }

    private void FinishDelete()
    {
        try { Recycle(); }
        catch (Exception e) { Log.Exception(e); }
    }

    /// <summary>
    /// Sets the bomb off: out of play and out of the rattler at once, then after <paramref name="delay"/> wall-clock
    /// seconds its explosion effect (tinted by its type), sound, heavy vibration, screen shake and clear animation.
    /// A bomb already out of play is refused with a logged error.
    /// </summary>
    public void FirePowerup(float delay)
    {
        try
        {
            if (!IsInPlay)
            {
                Log.Exception(new InvalidOperationException("Tried to set off an already cleared bomb"));
                return;
            }
            IsInPlay = false;
            Container?.RemovePowerup(this);
            if (delay > 0f) WallClock.After(delay, _afterFireWait);
            else FinishFire();
        }
        catch (Exception e) { Log.Exception(e); }
    }

    // The rest of setting the bomb off, after its wait: the explosion.
    private void FinishFire()
    {
        try
        {
            if (!this.Exists() || !GameObject.ActiveInHierarchy) return;
            if (explodeEffectTemplate is not null)
            {
                var effect = ObjectPoolController.GetOrCreatePoolForObject(explodeEffectTemplate, "", ObjectClearer.GameScenePoolGroup, 1)
                    .Spawn(Transform.Position, 0f);
                var color = GetBombColor(bombType);
                var burst = effect?.GetComponent<ClearBurst>();
                if (burst is not null) burst.OverrideColor(color);
                else if (effect?.GetComponentInChildren<SpriteRenderer>() is { } r) r.Color = color;
            }
            RoundServices.PlaySfx(BOMB_EXPLODE_SFX);
            RoundServices.DoImpact("heavy");
            GameManager.Instance?.screenShake?.RandomShake();
            animator.SetTrigger(_CLEARED_PARAM);
        }
        catch (Exception e) { Log.Exception(e); }
    }

    /// <summary>Animation event of the clear animation: the blast.</summary>
    public void TriggerPowerupEffects()
    {
        try
        {
            var gm = GameManager.Instance;
            var clearer = gm?.objectClearer;
            var container = Container ?? gm?.toyContainer;
            if (gm is null || clearer is null || container is null) return;
            // Noted now and carried by the completion: overlapping blasts keep their own position, type and catch.
            var pos = Position;
            var type = bombType;
            objToAsplode.Clear();
            container.GetObjsNearPoint(pos, radius, objToAsplode);
            SortByDistance(objToAsplode, pos);
            var group = clearer.CreateMatch();
            clearer.TryAddToGroup(group, this, false, null);
            for (var i = 0; i < objToAsplode.Count; i++) clearer.TryAddToGroup(group, objToAsplode[i], false, null);
            objToAsplode.Clear();
            var message = type switch
            {
                BombType.Time => timeClearMsgTerm,
                BombType.Score => scoreClearMsgTerm,
                BombType.Money => moneyClearMsgTerm,
                _ => null,
            };
            // The rest follows when the blast's match has played out (OnMatchCompleted), with this blast's type and point.
            clearer.CompleteMatch(group, false, message, false, true, true, true, pos, this, (int)type, pos);
        }
        catch (Exception e) { Log.Exception(e); }
    }

    /// <summary>A blast's match has played out: the missions hear of it and the bomb's type pays out.</summary>
    void ObjectClearer.IMatchListener.OnMatchCompleted(ObjectClearer.MatchCompletion completion, ObjectClearer.MatchResults result)
    {
        WriteBlastLine(Name, result.numToysCleared, result.numPowerupsTriggered);
        MissionControl.OnBombExplode(result.numPowerupsTriggered);

        var runner = GameManager.Instance;
        var round = runner?.CurrentRound;
        if (runner is null || round is null) return;
        var type = (BombType)completion.userValue;
        var pos = completion.userPoint;
        switch (type)
        {
            case BombType.Money:
                round.AddCurrency(CurrencyType.Coins, NUM_COINS_FROM_MONEY_BOMB);
                CurrencyParticles.CreateParticlesForReward(CurrencyType.Coins, NUM_COINS_FROM_MONEY_BOMB, new Vector3(pos, 0f),
                    runner.uiController?.currencyRewardDisplay, false);
                break;
            case BombType.Score:
                runner.ScoreExtra(GameRound.GetScoreEarnedForConnectionOfSize(result.numToysCleared), true);
                break;
            case BombType.Time:
                round.AddTime(TIME_BOMB_SECONDS);
                break;
        }
    }

    void ObjectClearer.IMatchListener.OnMatchFailed(ObjectClearer.MatchCompletion completion, Exception error) => Log.Exception(error);

    /// <summary>Logs "&lt;name&gt; blast: &lt;toys&gt; toys, &lt;bombs&gt; bombs" (written from the pieces: no string).</summary>
    private static void WriteBlastLine(string name, int toys, int bombs)
    {
        var line = new LogLine(stackalloc char[LogLine.StackSize]);
        line.Add(name);
        line.Add(" blast: ");
        line.Add(toys);
        line.Add(" toys, ");
        line.Add(bombs);
        line.Add(" bombs");
        line.WriteInfo();
    }

    /// <summary>Animation event at the end of the clear animation: back to the pool.</summary>
    public void OnBombClearAnimComplete() => Recycle();

    public void SetInClearGroup(bool isInClearGroup) { }

    public void MatchClear(float delay, bool allowFillSpecialMeter, bool wasExplodeClear, Vector2 explodeSource) => Delete(delay, true);

    /// <summary>Returns the bomb to its pool.</summary>
    public void Recycle()
    {
        _clearTime = -1f;
        var pooled = GetComponent<PooledObject>();
        if (pooled is not null && pooled.WasSpawnedFromPool) pooled.DespawnToPool();
        else GameObject.SetActive(false);
    }

    /// <summary>The clear animation: the bomb swells and flashes out; the blast comes at <see cref="BLAST_TIME"/> and
    /// the end at <see cref="CLEAR_ANIM_TIME"/>, as its two events.</summary>
    private void StepClearAnimation(float dt)
    {
        if (_clearTime < 0f)
        {
            if (!animator.ConsumeTrigger(_CLEARED_PARAM)) return;
            _clearTime = 0f;
            _blasted = false;
        }
        else _clearTime += dt;
        var p = Math.Min(1f, _clearTime / CLEAR_ANIM_TIME);
        if (spriteBumper is not null)
        {
            var s = 1f + 0.6f * Easing.EaseOutQuad(0f, 1f, p);
            spriteBumper.Transform.LocalScale = new Vector3(s, s, 1f);
        }
        if (sprite is not null) sprite.Color = sprite.Color.WithAlpha(1f - p);
        if (!_blasted && _clearTime >= BLAST_TIME)
        {
            _blasted = true;
            TriggerPowerupEffects();
        }
        if (_clearTime >= CLEAR_ANIM_TIME)
        {
            _clearTime = -1f;
            OnBombClearAnimComplete();
        }
    }

    /// <summary>Nearest first by squared distance (insertion sort: stable, allocation-free, a handful of entries).</summary>
    private static void SortByDistance(List<IRattlerObject> list, Vector2 from)
    {
        for (var i = 1; i < list.Count; i++)
        {
            var item = list[i];
            var d = Vector2.DistanceSquared(item.Position, from);
            var j = i - 1;
            while (j >= 0 && Vector2.DistanceSquared(list[j].Position, from) > d)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = item;
        }
    }
}
