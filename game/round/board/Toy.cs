using Rattlejar.LiveOps;

namespace Rattlejar.Round;

/// <summary>
/// One pooled board toy: the root of every board-toy template and the main kind of board object. Every spawn resets
/// it; it shows idle, matched, worried or dead eyes; and it leaves play in one of three ways: deleted
/// (<see cref="Delete"/>), cleared in a match (<see cref="MatchClear"/>) or sent to a destination
/// (<see cref="ClearToDestination"/>: the special meter, the boss's health meter or the stopwatch) where an arrival
/// action runs. Leaving play is two steps: at once it stops being alive and leaves the rattler's registry; only after
/// its clear animation (or flight) is it recycled to its pool.
/// </summary>
public sealed class Toy : Component, IRattlerObject
{
    public enum EyeState
    {
        Idle = 0,
        Match = 1,
        LowTime = 2,
        Dead = 3,
    }

    /// <summary>Where a cleared toy goes.</summary>
    public enum ClearDest
    {
        /// <summary>It pops out of the rattler.</summary>
        None = 0,
        PlayerMeter = 1,
        BossMeter = 2,
        Stopwatch = 3,
    }

    public const string TOY_PULSE_PARAM = "pulse";
    public const string TOY_CONNECTED_PARAM = "isConnected";
    public const string PLAYER_TOY_PARAM = "isPlayerToy";
    public const string CLEARED_PARAM = "isCleared";
    public const string EXPLODE_PARAM = "explode";

    /// <summary>Seconds a toy flies to its destination.</summary>
    public const float CLEAR_DEST_FLIGHT_TIME = 0.4f;

    // Clear animation (seconds): a popping toy grows a little and bursts at BurstTime; a toy bound for a destination
    // bursts its effect early and keeps its look for the flight.
    private const float PopBurstTime = 0.32f, PopEndTime = 0.4f, DestBurstTime = 0.08f, DestEndTime = 0.25f;
    private const float SpawnPopTime = 0.18f, PulseTime = 0.3f;

    // ---------------------------------------------------------------- settings (template)

    /// <summary>The toy id of this template.</summary>
    public string startId = "";

    /// <summary>The child that carries every sprite: what bumps and what flies to a destination.</summary>
    public Bumper spriteBumper = null!;

    public SpriteRenderer eyeSprite = null!;

    /// <summary>Every sprite renderer under <see cref="spriteBumper"/>, gathered when the instance is made.</summary>
    public SpriteRenderer[] bodySprites = Array.Empty<SpriteRenderer>();

    /// <summary>Shown while the toy is in a connection (one of <see cref="bodySprites"/>).</summary>
    public SpriteRenderer? connectedGlow;

    public Sprite? idleEyes, matchedEyes, lowTimeEyes, deadEyes;

    /// <summary>Range of the seconds the matched eyes stay.</summary>
    public float minMatchEyeTime = 0.5f, maxMatchEyeTime = 1.1f;

    /// <summary>Pooled effects spawned when the toy bursts.</summary>
    public Template? clearEffectTemplate, confettiClearEffectTemplate;

    /// <summary>Sorting layers in play and once cleared.</summary>
    public string inPlaySortingLayer = "Board", clearedSortingLayer = "Effects";

    /// <summary>Physics layers of its colliders in play and once popped out.</summary>
    public int inPlayPhysicsLayer, clearedPhysicsLayer;

    /// <summary>Impulse of a toy that pops out of the rattler.</summary>
    public float maxPopForce = 14f;

    /// <summary>Sideways tilt of a pop, degrees.</summary>
    public float maxPopAngle = 30f;

    public Rigidbody2D RigidBody = null!;

    public ClearExplode? _exploder;

    /// <summary>The toy's animation parameters: "isConnected", "isPlayerToy", and the triggers "pulse", "isCleared", "explode".</summary>
    public readonly ToyAnimParams Animator = new();

    // ---------------------------------------------------------------- state

    public ToyContainer? Container { get; private set; }
    /// <summary>In play: not yet taken out by a delete or clear. (Whether the scene object still exists is <see cref="EngineObject.IsAlive"/>.)</summary>
    public bool IsInPlay { get; private set; }

    /// <summary>The board's question whether it is alive is whether it is in play (<see cref="IsInPlay"/>).</summary>
    bool IRattlerObject.IsAlive => IsInPlay;

    /// <summary>A blocked toy cannot join or stay in a clear group (specials set it).</summary>
    public bool MatchBlocked { get; set; }

    /// <summary>The id used for connecting: the toy id after every spawn; specials change it.</summary>
    public string OverrideMatchId { get; set; } = "";

    private EyeState curEyeState;
    private float remainingMatchEyeTime;
    private ClearDest clearDest;
    private Action? onReachClearDestAction;
    private bool forceConfettiClear;
    private Rigidbody2D? placeholderCollider;
    // The placeholder made by an earlier match, parked inactive between matches.
    private Rigidbody2D? _parkedPlaceholder;
    private (string name, string line) _clearingLine, _placeholderLine;
    private readonly List<Collider2D> _colliders = new();
    private readonly List<PooledObject> _accessories = new();
    private int[] _partOrders = Array.Empty<int>();
    private Color[] _baseColors = Array.Empty<Color>();
    private bool _firstStarted;

    // The waits of leaving play: the continuations, made once per toy, and what they need.
    private Action? _afterClearWait, _afterDeleteWait;
    private bool _clearFillMeter, _clearExplode;
    private Vector2 _clearExplosionSource;
    // Arrival actions, made once per meter or boss they belong to.
    private object? _meterActionOf, _bossActionOf;
    private Action? _meterAction, _bossAction;

    // Motion of the sprite child, in game seconds; negative: not running.
    private float _spawnTime = -1f, _pulseTime = -1f, _clearTime = -1f, _flightTime = -1f;
    private bool _burstShown;
    private Vector3 _flightFrom, _flightTo;

    // The engine has no sprite masks: a toy shown "only inside the rattler" fades out with its distance beyond the
    // rattler's rim, so toys queued above the jar appear as they drop in.
    private bool _masked;
    private float _clearFade = 1f, _appliedAlpha = -1f;

    /// <summary>Distance beyond the rattler's radius over which a masked toy fades out, world units.</summary>
    public const float MASK_FADE_DISTANCE = 0.9f;

    private static int _nextSortingSlot;

    [ProcessReset]
    private static void ResetForNewProcess() => _nextSortingSlot = 0;

    public GameObject SceneObject => GameObject;
    public Vector2 Position => Transform.Position.XY();
    public bool IsToy => true;
    public Bumper Bumper => spriteBumper;
    public IReadOnlyList<PooledObject> Accessories => _accessories;
    public EyeState CurrentEyeState => curEyeState;
    public ClearDest CurrentClearDest => clearDest;

    /// <summary>The body standing in for the toy while its match plays out, or none.</summary>
    public Rigidbody2D? Placeholder => placeholderCollider;

    public static bool CanConnect(Toy a, Toy b) => string.Equals(a.OverrideMatchId, b.OverrideMatchId, StringComparison.Ordinal);
    public static bool CanConnect(Toy toy, string connectId) => string.Equals(toy.OverrideMatchId, connectId, StringComparison.Ordinal);

    protected override void Awake()
    {
        Animator.Changed = _wake ??= Wake;
        _transform = Transform;
        if (bodySprites.Length == 0 && spriteBumper is not null) bodySprites = spriteBumper.GetComponentsInChildren<SpriteRenderer>(true);
        GetComponentsInChildren(true, _colliders);
        // One sorting slot per instance keeps its parts together, as a sorting group would.
        var slot = (_nextSortingSlot++ % 4000) * 8;
        _partOrders = new int[bodySprites.Length];
        _baseColors = new Color[bodySprites.Length];
        for (var i = 0; i < bodySprites.Length; i++) _baseColors[i] = bodySprites[i].Color;
        for (var i = 0; i < bodySprites.Length; i++)
        {
            _partOrders[i] = bodySprites[i].SortingOrder;
            bodySprites[i].SortingOrder = slot + _partOrders[i];
        }
    }

    /// <summary>Reset on every spawn (the pooled object becomes active).</summary>
    protected override void OnEnable()
    {
        // An enable puts it back on the Update walk.
        LeaveRest();
        IsInPlay = true;
        MatchBlocked = false;
        clearDest = ClearDest.None;
        forceConfettiClear = false;
        onReachClearDestAction = null;
        OverrideMatchId = startId;
        SetSortingLayer(inPlaySortingLayer);
        for (var i = 0; i < _colliders.Count; i++)
        {
            _colliders[i].GameObject.Layer = inPlayPhysicsLayer;
            _colliders[i].Enabled = true;
        }
        if (RigidBody is not null)
        {
            RigidBody.GravityScale = 1.5f;
            RigidBody.BodyType = RigidbodyType2D.Dynamic;
            RigidBody.Velocity = Vector2.Zero;
            RigidBody.AngularVelocity = 0f;
        }
        if (spriteBumper is not null)
        {
            spriteBumper.Transform.LocalPosition = Vector3.Zero;
            spriteBumper.Enabled = true;
            spriteBumper.Clear();
            spriteBumper.Transform.LocalScale = Vector3.One;
        }
        _masked = true;
        _clearFade = 1f;
        ApplyAlpha(1f);
        if (connectedGlow is not null) connectedGlow.Enabled = false;
        Animator.ResetAll();
        curEyeState = EyeState.Idle;
        remainingMatchEyeTime = 0f;
        if (eyeSprite is not null) eyeSprite.Sprite = idleEyes;
        _spawnTime = 0f;
        _pulseTime = _clearTime = _flightTime = -1f;
        _burstShown = false;
    }

    protected override void Start()
    {
        if (_firstStarted) return;
        _firstStarted = true;
        // Box corners are rounded in template units; the toy is scaled down on spawn.
        var scale = Transform.LossyScale.X;
        if (scale != 1f)
            for (var i = 0; i < _colliders.Count; i++)
                if (_colliders[i] is BoxCollider2D box) box.EdgeRadius *= scale;
    }

    protected override void OnDisable()
    {
        LeaveRest();
        DestroyPlaceholder();
    }

    /// <summary>Called by the spawner right after a spawn.</summary>
    public void Init(ToyContainer container)
    {
        Wake();
        Container = container;
        _masked = true;
    }

    public void SetInClearGroup(bool isInClearGroup) => Animator.SetBool(TOY_CONNECTED_PARAM, isInClearGroup);

    /// <summary>The end-of-round character clear picks this toy.</summary>
    public void MarkForFinalSpecialClear()
    {
        SetSortingLayer(clearedSortingLayer);
        forceConfettiClear = true;
        Animator.SetTrigger(TOY_PULSE_PARAM);
    }

    public void AddAccessory(PooledObject accessory) => _accessories.Add(accessory);
    public void RemoveAccessory(PooledObject accessory) => _accessories.Remove(accessory);

    /// <summary>Its match has finished: the placeholder body goes.</summary>
    public void OnMatchComplete() => DestroyPlaceholder();

    // ---------------------------------------------------------------- eyes

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        UpdateEyes(dt);
        UpdateMotion(dt);
        if (CanRest()) Rest();
    }

    // ---------------------------------------------------------------- resting

    /// <summary>Off the Update walk: nothing of the per-frame rule can change by itself (idle eyes in a running round,
    /// no animation, trigger or connection, the sprite child at its own scale). Its container keeps the mask fade up to
    /// date while it moves (<see cref="RestingFrame"/>); anything that gives it work wakes it (<see cref="Wake"/>).</summary>
    internal bool Resting { get; private set; }

    /// <summary>Its place in its container's list of resting toys; -1 when not resting.</summary>
    internal int RestSlot = -1;

    private Action? _wake;
    private Transform? _transform;

    private bool CanRest()
    {
        if (Resting || !IsInPlay || Container is null || spriteBumper is null) return false;
        if (_spawnTime >= 0f || _pulseTime >= 0f || _clearTime >= 0f || _flightTime >= 0f || _clearFade != 1f) return false;
        if (curEyeState != EyeState.Idle || Animator.AnySet) return false;
        if (connectedGlow is not null && connectedGlow.Enabled) return false;
        if (spriteBumper.Transform.LocalScale != Vector3.One) return false;
        var round = GameManager.Instance?.CurrentRound;
        return round is not null && round.RemainingTime > 0f;
    }

    private void Rest()
    {
        Resting = true;
        PauseUpdate();
        Container!.AddResting(this, _transform!, _masked, _appliedAlpha);
    }

    /// <summary>Not resting any more (its container forgets it); the caller puts it back on the walk or it is off.</summary>
    private void LeaveRest()
    {
        if (!Resting) return;
        Resting = false;
        Container?.DropResting(this);
    }

    /// <summary>Back on the Update walk. Woken while the walk runs (by a component before it in the walk's order, or
    /// by its container), it takes this frame's step at once, as it would have in its place in the walk.</summary>
    internal void Wake()
    {
        if (!Resting) return;
        LeaveRest();
        ResumeUpdate();
        if (UpdateWalkRunning && IsActiveAndEnabled) Update();
    }

    /// <summary>A resting toy's mask fade, worked out by its container as the toy (or the rattler) moves (a resting
    /// toy's clear fade is 1).</summary>
    internal void ApplyRestingAlpha(float alpha) => ApplyAlpha(alpha);

    private void UpdateEyes(float dt)
    {
        if (curEyeState == EyeState.Match && remainingMatchEyeTime > 0f)
        {
            remainingMatchEyeTime -= dt;
            return;
        }
        var round = GameManager.Instance?.CurrentRound;
        if (round is not null && round.RemainingTime > 0f) SetEyes(EyeState.Idle, idleEyes);
        else SetEyes(EyeState.Dead, deadEyes);
    }

    /// <summary>Matched eyes for a random time in [<see cref="minMatchEyeTime"/>, <see cref="maxMatchEyeTime"/>].</summary>
    public void OnMatchedFriend()
    {
        SetEyes(EyeState.Match, matchedEyes);
        remainingMatchEyeTime = GameRandom.Range(minMatchEyeTime, maxMatchEyeTime);
        Wake();
    }

    /// <summary>Shows the eyes of any state at once (the frame rule replaces all but matched eyes on the next frame).</summary>
    public void SetEyeState(EyeState state)
    {
        SetEyes(state, state switch
        {
            EyeState.Match => matchedEyes,
            EyeState.LowTime => lowTimeEyes,
            EyeState.Dead => deadEyes,
            _ => idleEyes,
        });
        Wake();
    }

    private void SetEyes(EyeState state, Sprite? sprite)
    {
        curEyeState = state;
        if (eyeSprite is not null && eyeSprite.Sprite != sprite) eyeSprite.Sprite = sprite;
    }

    // ---------------------------------------------------------------- leaving play

    /// <summary>
    /// Takes the toy out of play. After <paramref name="delay"/> wall-clock seconds (0: within the call) it bursts and
    /// is recycled when <paramref name="destroy"/>; otherwise it stays where it is for the caller to move on.
    /// </summary>
    public void Delete(float delay, bool destroy)
    {
        try
        {
            if (!IsInPlay)
            {
                Log.Exception(new InvalidOperationException("Tried to delete an already cleared toy"));
                return;
            }
            IsInPlay = false;
            Container?.RemoveToy(this);
            OnMatchedFriend();
            // Kept in play's place for the caller: nothing follows the wait.
            if (!destroy) return;
            if (delay > 0f) WallClock.After(delay, _afterDeleteWait ??= FinishDelete);
            else FinishDelete();
        }
        catch (Exception e) { Log.Exception(e); }
    }

    // The rest of a delete, after its wait: the burst.
    private void FinishDelete()
    {
        try
        {
            ShowClearEffect();
            OnClearAnimationComplete();
        }
        catch (Exception e) { Log.Exception(e); }
    }

    /// <summary>
    /// Clears the toy as part of a match: out of play at once, then after <paramref name="delay"/> wall-clock seconds
    /// it flies to the special meter (a toy of the player's kind while the meter is shown and filling is allowed), to
    /// the boss (a boss toy in a boss round), or pops out of the rattler.
    /// </summary>
    public void MatchClear(float delay, bool allowFillSpecialMeter, bool doExplodeClear, Vector2 explosionSourcePos)
    {
        try
        {
            Log.Info(LogLine(ref _clearingLine, "Clearing "));
            if (!IsInPlay)
            {
                Log.Exception(new InvalidOperationException("Tried to clear an already cleared toy"));
                return;
            }
            IsInPlay = false;
            Container?.RemoveToy(this);
            OnMatchedFriend();
            SetSortingLayer(clearedSortingLayer);
            // A toy out of play is cleared once, so one wait at a time: its switches wait in fields.
            _clearFillMeter = allowFillSpecialMeter;
            _clearExplode = doExplodeClear;
            _clearExplosionSource = explosionSourcePos;
            if (delay > 0f) WallClock.After(delay, _afterClearWait ??= FinishMatchClear);
            else FinishMatchClear();
        }
        catch (Exception e) { Log.Exception(e); }
    }

    // The rest of a match clear, after its ripple delay: where the toy goes.
    private void FinishMatchClear()
    {
        try
        {
            var gm = GameManager.Instance;
            var round = gm?.CurrentRound;
            var dest = ClearDest.None;
            Action? action = null;
            var meter = gm?.uiController?.specialMeter;
            if (_clearFillMeter && round is not null && meter is not null && meter.IsActiveAndEnabled
                && OverrideMatchId == round.RoundData.playerToyId)
            {
                dest = ClearDest.PlayerMeter;
                if (!ReferenceEquals(_meterActionOf, meter)) (_meterActionOf, _meterAction) = (meter, meter.IncrementMeter);
                action = _meterAction;
            }
            else if (round is not null && round.RoundData.roundType == RoundData.RoundType.Boss
                     && OverrideMatchId == round.RoundData.bossToyId && gm!.boss is not null)
            {
                dest = ClearDest.BossMeter;
                if (!ReferenceEquals(_bossActionOf, gm.boss)) (_bossActionOf, _bossAction) = (gm.boss, gm.boss.AddClearedBossToy);
                action = _bossAction;
            }
            ClearToDestination(dest, action, _clearExplode, _clearExplosionSource, true);
            MissionControl.OnToyCleared();
        }
        catch (Exception e) { Log.Exception(e); }
    }

    public void ClearToDestination(ClearDest clearDestination, Action? onReachDest) =>
        ClearToDestination(clearDestination, onReachDest, false, Vector2.Zero, false);

    /// <summary>
    /// Sends the toy on its way out: to a destination (colliders off) or out of the rattler (colliders to the cleared
    /// layer, an impulse outward or away from an explosion), then starts the clear animation.
    /// </summary>
    public void ClearToDestination(ClearDest clearDestination, Action? onReachDest, bool doExplodeClear, Vector2 explosionSourcePos, bool isPartOfMatchGroup)
    {
        onReachClearDestAction = onReachDest;
        clearDest = clearDestination;
        _masked = false;
        if (isPartOfMatchGroup) CreatePlaceholderColliders();
        if (clearDestination != ClearDest.None)
        {
            for (var i = 0; i < _colliders.Count; i++) _colliders[i].Enabled = false;
        }
        else
        {
            for (var i = 0; i < _colliders.Count; i++) _colliders[i].GameObject.Layer = clearedPhysicsLayer;
            if (doExplodeClear)
            {
                var dir = (Position - explosionSourcePos).Normalized();
                RigidBody.AddForce(dir * (maxPopForce * 2.5f), ForceMode2D.Impulse);
                RigidBody.GravityScale = 3f;
                Animator.SetTrigger(EXPLODE_PARAM);
            }
            else
            {
                var localX = Container is not null ? Container.Transform.InverseTransformPoint(Transform.Position).X : Transform.LocalPosition.X;
                var dir = MathUtils.Rotate(Vector2.UnitY, localX <= 0f ? maxPopAngle : -maxPopAngle);
                RigidBody.AddForce(dir * maxPopForce, ForceMode2D.Impulse);
                RigidBody.GravityScale = 6f;
            }
        }
        Animator.SetBool(PLAYER_TOY_PARAM, clearDestination != ClearDest.None);
        Animator.SetTrigger(CLEARED_PARAM);
    }

    /// <summary>A kinematic copy of the toy's colliders that keeps its space in the rattler while its match plays out.</summary>
    public void CreatePlaceholderColliders()
    {
        Log.Info(LogLine(ref _placeholderLine, "Creating placeholder colliders for "));
        MakePlaceholder();
    }

    /// <summary>
    /// Readies what the toy's first clear would make in play: its placeholder (left active for
    /// <see cref="ParkPreparedPlaceholder"/> once its body is built by <see cref="Physics2D.BuildPending"/>, then parked
    /// out of the world), the continuation its clear waits with, its arrival actions and its log lines. The round readies its toys this way
    /// as it starts. False when the toy has a placeholder already (nothing to park).
    /// </summary>
    public bool PreparePlaceholder()
    {
        _afterClearWait ??= FinishMatchClear;
        // The arrival actions of the round's meter and boss, which a clear to them takes.
        var gm = GameManager.Instance;
        if (gm?.uiController?.specialMeter is { } meter && !ReferenceEquals(_meterActionOf, meter)) (_meterActionOf, _meterAction) = (meter, meter.IncrementMeter);
        if (gm?.boss is { } boss && !ReferenceEquals(_bossActionOf, boss)) (_bossActionOf, _bossAction) = (boss, boss.AddClearedBossToy);
        LogLine(ref _clearingLine, "Clearing ");
        LogLine(ref _placeholderLine, "Creating placeholder colliders for ");
        if (_colliders.Count == 0 || placeholderCollider.Exists() || _parkedPlaceholder is not null && _parkedPlaceholder.IsAlive) return false;
        MakePlaceholder();
        return true;
    }

    /// <summary>Parks the placeholder <see cref="PreparePlaceholder"/> made, for the toy's first clear to take up.</summary>
    public void ParkPreparedPlaceholder() => DestroyPlaceholder();

    private void MakePlaceholder()
    {
        if (placeholderCollider.Exists()) return;
        // The body parked by the last match is used again (a clear makes nothing new): it is placed and its
        // colliders take the toy's current sizes.
        var parked = _parkedPlaceholder is not null && _parkedPlaceholder.IsAlive ? _parkedPlaceholder : null;
        var holder = parked?.GameObject ?? new GameObject(Name + "_placeholder");
        holder.Layer = GameObject.Layer;
        holder.Transform.SetPositionAndRotation(Transform.Position, Transform.Rotation);
        holder.Transform.LocalScale = Transform.LossyScale;
        var rb = parked ?? holder.AddComponent<Rigidbody2D>();
        rb.BodyType = RigidbodyType2D.Kinematic;
        var copies = holder.Transform.ChildCount;
        for (var i = 0; i < _colliders.Count; i++)
        {
            var source = _colliders[i];
            GameObject copy;
            if (i < copies) copy = holder.Transform.GetChild(i).GameObject;
            else
            {
                copy = new GameObject(source.GameObject.Name);
                copy.Transform.SetParent(holder.Transform, false);
            }
            copy.Layer = inPlayPhysicsLayer;
            copy.Transform.SetPositionAndRotation(source.Transform.Position, source.Transform.Rotation);
            CopyCollider(source, copy);
        }
        if (parked is not null) holder.SetActive(true);
        placeholderCollider = rb;
        _parkedPlaceholder = rb;
    }

    /// <summary>A log line of a fixed text and the toy's name, made again only when the name changes.</summary>
    private string LogLine(ref (string name, string line) cache, string text)
    {
        var name = Name;
        if (!ReferenceEquals(cache.name, name)) cache = (name, text + name);
        return cache.line;
    }

    private static void CopyCollider(Collider2D source, GameObject target)
    {
        Collider2D made;
        switch (source)
        {
            case CircleCollider2D c:
                var circle = target.GetComponent<CircleCollider2D>() ?? target.AddComponent<CircleCollider2D>();
                circle.Radius = c.Radius;
                made = circle;
                break;
            case BoxCollider2D b:
                var box = target.GetComponent<BoxCollider2D>() ?? target.AddComponent<BoxCollider2D>();
                box.Size = b.Size;
                box.EdgeRadius = b.EdgeRadius;
                made = box;
                break;
            case PolygonCollider2D p:
                var poly = target.GetComponent<PolygonCollider2D>() ?? target.AddComponent<PolygonCollider2D>();
                if (!ReferenceEquals(poly.Points, p.Points)) poly.Points = p.Points;
                made = poly;
                break;
            default: Log.Warning("A placeholder can't copy a " + source.GetType().Name); return;
        }
        made.Offset = source.Offset;
        made.SharedMaterial = source.SharedMaterial;
        made.Density = source.Density;
        made.IsTrigger = source.IsTrigger;
    }

    /// <summary>The placeholder leaves the rattler: parked (inactive) for the toy's next match.</summary>
    private void DestroyPlaceholder()
    {
        if (placeholderCollider is null) return;
        if (placeholderCollider.IsAlive) placeholderCollider.GameObject.SetActive(false);
        placeholderCollider = null;
    }

    /// <summary>The burst: its effect (and confetti for a special's final clear or in fever), and a nudge to the neighbours.</summary>
    public void ShowClearEffect()
    {
        var pos = Transform.Position;
        var rot = Transform.Rotation;
        if (clearEffectTemplate is not null)
            ObjectPoolController.GetOrCreatePoolForObject(clearEffectTemplate, "", "Game", 1).Spawn(pos, rot);
        var inFever = GameManager.Instance?.IsFeverRunning ?? false;
        if (confettiClearEffectTemplate is not null && (forceConfettiClear || inFever))
            ObjectPoolController.GetOrCreatePoolForObject(confettiClearEffectTemplate, "", "Game", 1).Spawn(pos, rot);
        RoundServices.DoImpact("light");
        // Every burst counts towards fever.
        GameManager.Instance?.uiController?.feverMeter?.ToyMatched();
        _exploder?.DoBump();
    }

    /// <summary>End of the clear animation: a popped toy is recycled; one with a destination flies there first.</summary>
    public void OnClearAnimationComplete()
    {
        if (clearDest == ClearDest.None)
        {
            Recycle();
            return;
        }
        spriteBumper.Clear();
        spriteBumper.Enabled = false;
        var gm = GameManager.Instance;
        var target = clearDest switch
        {
            ClearDest.Stopwatch => gm?.uiController?.stopwatch?.Transform,
            ClearDest.BossMeter => gm?.boss?.bossHealthMeter?.Transform,
            ClearDest.PlayerMeter => gm?.playerToyMeterTarget,
            _ => throw new ArgumentException("Unkown clear dest"),
        };
        if (target is null || !target.IsAlive)
        {
            Log.Warning($"No target for a toy cleared to {clearDest}");
            ReachDestination();
            return;
        }
        _flightFrom = spriteBumper.Transform.Position;
        // A HUD element (the stopwatch) is reached where it stands on screen.
        _flightTo = new Vector3(GameUIController.WorldPointOf(target).XY(), _flightFrom.Z);
        _flightTime = 0f;
    }

    private void ReachDestination()
    {
        var action = onReachClearDestAction;
        onReachClearDestAction = null;
        try { action?.Invoke(); }
        catch (Exception e) { Log.Exception(e); }
        Recycle();
    }

    /// <summary>Despawns the accessories still out and returns the toy to its pool.</summary>
    public void Recycle()
    {
        for (var i = 0; i < _accessories.Count; i++)
        {
            var a = _accessories[i];
            if (a.Exists() && a.IsActiveAndEnabled && a.WasSpawnedFromPool) a.DespawnToPool();
        }
        _accessories.Clear();
        _flightTime = _clearTime = -1f;
        var pooled = GetComponent<PooledObject>();
        if (pooled is not null && pooled.WasSpawnedFromPool) pooled.DespawnToPool();
        else GameObject.SetActive(false);
    }

    private void SetSortingLayer(string layer)
    {
        for (var i = 0; i < bodySprites.Length; i++) bodySprites[i].SortingLayerName = layer;
    }

    // ---------------------------------------------------------------- motion of the sprite child

    private void UpdateMotion(float dt)
    {
        if (spriteBumper is null) return;
        if (Animator.ConsumeTrigger(TOY_PULSE_PARAM)) _pulseTime = 0f;
        if (Animator.ConsumeTrigger(CLEARED_PARAM)) { _clearTime = 0f; _burstShown = false; }
        Animator.ConsumeTrigger(EXPLODE_PARAM); // the spin of a blasted toy comes from its impulse

        var scale = 1f;
        if (_spawnTime >= 0f)
        {
            _spawnTime += dt;
            var p = Math.Min(1f, _spawnTime / SpawnPopTime);
            scale *= Easing.EaseOutBack(0.4f, 1f, p);
            if (p >= 1f) _spawnTime = -1f;
        }
        if (_pulseTime >= 0f)
        {
            _pulseTime += dt;
            var p = Math.Min(1f, _pulseTime / PulseTime);
            scale *= 1f + 0.25f * MathF.Sin(p * MathF.PI);
            if (p >= 1f) _pulseTime = -1f;
        }
        var connected = Animator.GetBool(TOY_CONNECTED_PARAM) && IsInPlay;
        if (connectedGlow is not null && connectedGlow.Enabled != connected) connectedGlow.Enabled = connected;
        if (connected) scale *= 1.07f + 0.02f * MathF.Sin((float)Time.GameTime * 9f);

        if (_clearTime >= 0f) scale *= StepClearAnimation(dt);

        if (_flightTime >= 0f)
        {
            _flightTime += dt;
            var p = Math.Min(1f, _flightTime / CLEAR_DEST_FLIGHT_TIME);
            spriteBumper.Transform.Position = Vector3.Lerp(_flightFrom, _flightTo, Easing.EaseOutQuad(0f, 1f, p));
            if (p >= 1f)
            {
                _flightTime = -1f;
                ReachDestination();
                return;
            }
        }
        var s = new Vector3(scale, scale, 1f);
        if (spriteBumper.Transform.LocalScale != s) spriteBumper.Transform.LocalScale = s;
        ApplyAlpha(_clearFade * MaskAlpha());
    }

    /// <summary>1 inside the rattler, fading to 0 beyond its rim, for a masked toy; 1 otherwise.</summary>
    private float MaskAlpha() => !_masked || Container is null ? 1f : MaskFade(Position, Container.Transform.Position.XY(), Container.containerRadius);

    /// <summary>The mask fade of a toy at <paramref name="position"/> in a rattler of <paramref name="radius"/> around
    /// <paramref name="centre"/>.</summary>
    internal static float MaskFade(Vector2 position, Vector2 centre, float radius)
    {
        var d = Vector2.Distance(position, centre);
        var beyond = d - radius;
        return beyond <= 0f ? 1f : Math.Clamp(1f - beyond / MASK_FADE_DISTANCE, 0f, 1f);
    }

    private void ApplyAlpha(float alpha)
    {
        if (alpha == _appliedAlpha) return;
        _appliedAlpha = alpha;
        for (var i = 0; i < bodySprites.Length; i++)
        {
            var b = i < _baseColors.Length ? _baseColors[i] : Color.White;
            bodySprites[i].Color = new Color(b.r, b.g, b.b, b.a * alpha);
        }
    }

    /// <summary>Advances the clear animation; raises the burst and the end as its events would. Returns the scale.</summary>
    private float StepClearAnimation(float dt)
    {
        _clearTime += dt;
        var toDestination = Animator.GetBool(PLAYER_TOY_PARAM);
        var burstAt = toDestination ? DestBurstTime : PopBurstTime;
        var endAt = toDestination ? DestEndTime : PopEndTime;
        if (!_burstShown && _clearTime >= burstAt)
        {
            _burstShown = true;
            ShowClearEffect();
        }
        float scale;
        if (toDestination) scale = 1f + 0.3f * MathF.Sin(Math.Min(1f, _clearTime / endAt) * MathF.PI);
        else
        {
            scale = 1f + 0.2f * Math.Min(1f, _clearTime / burstAt);
            if (_burstShown)
            {
                // Gone in the burst.
                _clearFade = 0.3f * (1f - Math.Clamp((_clearTime - burstAt) / (endAt - burstAt), 0f, 1f));
            }
        }
        if (_clearTime >= endAt)
        {
            _clearTime = -1f;
            OnClearAnimationComplete();
        }
        return scale;
    }
}
