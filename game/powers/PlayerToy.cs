using Rattlejar.Round;

namespace Rattlejar.Powers;

/// <summary>
/// The player's character beside the special meter: it bumps (with a spray of stars) when a charge arrives, flinches
/// when a boss attack takes one away, bobs eagerly while the special is ready, and cheers when it fires. In the last
/// five seconds of a round it looks worried (set once; showing a character again clears it). Its motion is code-driven
/// from <see cref="animator"/> on game time, so it stands still while paused and allocates nothing per frame.
/// </summary>
public sealed class PlayerToy : Component
{
    public const string READY_TO_FIRE_PARAM = "readyToFire";
    public const string BUMP_PARAM = "bump";

    /// <summary>Seconds the character is worried from the end of a round.</summary>
    public const float LOW_TIME = 5f;

    /// <summary>Seconds and height of a bump (a squash and stretch on the character's scale).</summary>
    public const float BUMP_TIME = 0.35f, BUMP_SCALE = 0.18f;

    /// <summary>Bob of a character ready to fire: cycles per second and scale amplitude.</summary>
    public const float READY_BOB_RATE = 2.2f, READY_BOB_SCALE = 0.06f;

    /// <summary>The parameters of the character's motion: the bool "readyToFire" and the trigger "bump".</summary>
    public readonly ToyAnimParams animator = new();

    /// <summary>The view that shows the character.</summary>
    public AnimatedToy? toy;

    /// <summary>Stars sprayed at each bump.</summary>
    public ParticleSystem? stars;

    /// <summary>Stars per bump.</summary>
    public int numStars = 6;

    private Vector3 _baseScale = Vector3.One;
    private float _bumpTime = -1f;
    private float _readyTime;

    /// <summary>The character shown (empty when none).</summary>
    public string ToyID => toy?.ToyID ?? "";

    /// <summary>Puts the character back on the Update walk (a bump, the ready bob, or the round clock reaching its
    /// last seconds or being set).</summary>
    private Action? _wake;

    protected override void Awake()
    {
        _wake = ReleaseUpdate;
        _baseScale = Transform.LocalScale;
        // Bumps come quicker than the stars' lives: the spray's buffer is made with the character (as the round
        // loads), for as many stars as the system keeps, not grown by the round's first quick charges.
        stars?.ReserveBuffer(stars.MaxParticles);
    }

    public void ShowToy(string toyId) => toy?.ShowToy(toyId);

    public void ShowHappyFromMatch() => toy?.ShowHappyFromMatch();

    /// <summary>A charge arrived: the "bump" and a spray of <see cref="numStars"/> stars.</summary>
    public void Bump()
    {
        ReleaseUpdate();
        animator.SetTrigger(BUMP_PARAM);
        stars?.Emit(numStars);
    }

    /// <summary>A charge was taken: the "bump" and the character's hit reaction.</summary>
    public void Hit()
    {
        ReleaseUpdate();
        animator.SetTrigger(BUMP_PARAM);
        toy?.ShowHit();
    }

    public void SetReadyToFire(bool canFire)
    {
        ReleaseUpdate();
        animator.SetBool(READY_TO_FIRE_PARAM, canFire);
    }

    /// <summary>The special fires: the character's big excitement.</summary>
    public void Fire() => toy?.ShowBigExcite();

    /// <summary>The character's big excitement (the final bonus, a won boss).</summary>
    public void ShowBigExcite() => toy?.ShowBigExcite();

    /// <summary>The worried face of the last seconds; cleared when a last chance adds time.</summary>
    public void SetWorried(bool isWorried) => toy?.SetWorried(isWorried);

    /// <summary>The round ended without a final bonus.</summary>
    public void SetDead() => toy?.SetDead();

    protected override void Update()
    {
        var round = GameManager.Instance?.CurrentRound;
        var inPlay = round is not null && !round.IsFTUERound && GameManager.IsInGame;
        if (inPlay && round!.RemainingTime < LOW_TIME) toy?.SetWorried(true);

        var dt = Time.DeltaTime;
        if (animator.ConsumeTrigger(BUMP_PARAM)) _bumpTime = 0f;
        var sx = 1f;
        var sy = 1f;
        if (_bumpTime >= 0f)
        {
            _bumpTime += dt;
            var u = _bumpTime / BUMP_TIME;
            if (u >= 1f) _bumpTime = -1f;
            else
            {
                // Up and over: a stretch that settles with a small wobble.
                var k = MathF.Sin(u * MathF.PI) * (1f - u * 0.5f);
                sy += BUMP_SCALE * k;
                sx -= BUMP_SCALE * 0.6f * k;
            }
        }
        if (animator.GetBool(READY_TO_FIRE_PARAM))
        {
            _readyTime += dt;
            var b = READY_BOB_SCALE * (0.5f + 0.5f * MathF.Sin(_readyTime * READY_BOB_RATE * 2f * MathF.PI));
            sx += b;
            sy += b;
        }
        else _readyTime = 0f;
        var target = new Vector3(_baseScale.X * sx, _baseScale.Y * sy, _baseScale.Z);
        if (Transform.LocalScale != target) Transform.LocalScale = target;
        // At rest in a round in play before its last seconds, every frame would be this one: off the walk until a
        // bump, the ready bob or the clock's last seconds (elsewhere, as in the tutorial, it looks every frame).
        if (inPlay && _bumpTime < 0f && !animator.AnySet && round!.RemainingTime >= LOW_TIME)
        {
            round.WakeAtRemaining(MathF.BitDecrement(LOW_TIME), _wake!);
            HoldUpdate();
        }
    }
}
