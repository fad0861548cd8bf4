using Rattlejar.App.UI;
using Rattlejar.Round;

namespace Rattlejar.Economy;

/// <summary>
/// A pooled burst that flies a currency grant from a world point into its slot, counting it in particle by particle:
/// at most <see cref="MAX_PARTICLE_COUNT"/> particles, each worth <see cref="incrementPerParticle"/> (a larger grant
/// adds its remainder at once), so the slot always ends at the exact amount. Particles spray out, are pulled towards
/// the slot's icon harder as they age and count in as they die (reaching the icon ends them). The grant is already in
/// the wallet: a burst only shows it. One template per currency (the display table's
/// <see cref="DisplayData.CurrencyDisplayInfo.rewardParticlesTemplate"/>).
/// </summary>
public sealed class CurrencyParticles : Component
{
    public const int MAX_PARTICLE_COUNT = 1000;

    public CurrencyType currencyType = CurrencyType.Coins;
    public ParticleSystem? particles;
    public PooledObject? pooledObject;

    /// <summary>The pull towards the target (per second squared per unit of distance) at the start and the end of a
    /// particle's life; each particle keeps its own blend between the low and high curve.</summary>
    public float attractStartLow = 1f, attractStartHigh = 3f, attractEndLow = 25f, attractEndHigh = 45f;

    /// <summary>World distance at which a particle counts as arrived.</summary>
    public float minDistance = 0.35f;

    /// <summary>The star trail (active only when asked for).</summary>
    public GameObject? stars;

    /// <summary>Particles per second, rising from min to max over <see cref="rangeTime"/> real seconds.</summary>
    public FloatRange particlesPerSecondRange = new(60f, 900f);
    public float rangeTime = 1f;

    public CurrencySlot? target;
    private double startParticleEmitTime;
    private int remainingParticlesToSpawn, remainingParticlesAlive;
    public int incrementPerParticle = 1;
    private bool _running;

    /// <summary>Shared by every burst, one frame callback at a time.</summary>
    private static readonly Particle[] particleCache = new Particle[MAX_PARTICLE_COUNT];

    public int RemainingToSpawn => remainingParticlesToSpawn;
    public int RemainingAlive => remainingParticlesAlive;

    /// <summary>Flies a grant to its slot of <paramref name="slotDisplay"/>; nothing shows when the display gives no
    /// slot or the currency has no burst (the grant is in the wallet all the same).</summary>
    public static void CreateParticlesForReward(CurrencyType currency, int quantity, Vector3 worldPos, CurrencyRewardSlotController? slotDisplay, bool showStarTrail)
    {
        if (quantity <= 0 || !slotDisplay.Exists()) return;
        var slot = slotDisplay!.ShowForIncrement(currency, quantity, false);
        if (slot is null) return;
        var path = DisplayData.GetCurrencyDisplayInfo(currency).rewardParticlesTemplate;
        var template = string.IsNullOrEmpty(path) ? null : Templates.Find(path);
        if (template is null)
        {
            // No burst for this currency: the slot counts the grant in at once.
            slot.AddItem(quantity);
            return;
        }
        var pool = ObjectPoolController.GetOrCreatePoolForObject(template, "", ObjectPoolController._DEFAULT_POOL_GROUP_KEY, 1);
        var burst = pool.Spawn<CurrencyParticles>(worldPos, 0f, null);
        burst?.ShowReward(quantity, slot, showStarTrail);
    }

    protected override void Awake() => pooledObject ??= GetComponent<PooledObject>();

    public void ShowReward(int numReward, CurrencySlot? targetSlot, bool showStars)
    {
        pooledObject ??= GetComponent<PooledObject>();
        startParticleEmitTime = Time.UnscaledTime;
        target = targetSlot;
        if (numReward > MAX_PARTICLE_COUNT)
        {
            incrementPerParticle = numReward / MAX_PARTICLE_COUNT;
            target?.AddItem(numReward % MAX_PARTICLE_COUNT);
            numReward = MAX_PARTICLE_COUNT;
        }
        else incrementPerParticle = 1;
        stars?.SetActive(showStars);
        remainingParticlesToSpawn = Math.Max(0, numReward);
        remainingParticlesAlive = 0;
        particles?.Clear();
        _running = true;
        EmitBatch();
    }

    private void EmitBatch()
    {
        var t = rangeTime > 0f ? Math.Clamp((float)((Time.UnscaledTime - startParticleEmitTime) / rangeTime), 0f, 1f) : 1f;
        var rate = particlesPerSecondRange.min + (particlesPerSecondRange.max - particlesPerSecondRange.min) * t;
        var n = Math.Min((int)(rate * Time.UnscaledDeltaTime), remainingParticlesToSpawn);
        if (n <= 0) return;
        remainingParticlesToSpawn -= n;
        remainingParticlesAlive += n;
        particles?.Emit(n);
    }

    protected override void LateUpdate()
    {
        if (!_running) return;
        if (remainingParticlesToSpawn > 0) EmitBatch();
        var alive = particles is null ? 0 : particles.GetParticles(particleCache);
        while (remainingParticlesAlive > alive)
        {
            remainingParticlesAlive--;
            if (target.Exists()) target!.AddItem(incrementPerParticle);
        }

        if (alive > 0 && target.Exists() && target!.iconTarget.Exists())
        {
            var goal = GameUIController.WorldPointOf(target.iconTarget!);
            var dt = Time.UnscaledDeltaTime;
            for (var i = 0; i < alive; i++)
            {
                ref var p = ref particleCache[i];
                var r = (p.RandomSeed & 0xFFFF) / 65535f;
                var age = p.AgeFraction;
                var low = attractStartLow + (attractEndLow - attractStartLow) * age;
                var high = attractStartHigh + (attractEndHigh - attractStartHigh) * age;
                var force = low + (high - low) * r;
                var d = new Vector3(goal.X - p.Position.X, goal.Y - p.Position.Y, 0f);
                if (d.Length() < minDistance) p.RemainingLifetime = 0f;
                p.Velocity += force * d * dt;
                // Damping keeps the pull from orbiting.
                p.Velocity *= MathF.Max(0f, 1f - 2.5f * dt);
            }
            particles!.SetParticles(particleCache, alive);
        }

        if (remainingParticlesToSpawn == 0 && remainingParticlesAlive == 0)
        {
            _running = false;
            target = null;
            if (pooledObject.Exists() && pooledObject!.WasSpawnedFromPool) pooledObject.DespawnToPool();
            else GameObject.SetActive(false);
        }
    }

    protected override void OnDisable()
    {
        // Switched off mid-flight: what had not landed is counted in at once, so the slot still ends right.
        if (!_running) return;
        _running = false;
        var left = remainingParticlesToSpawn + remainingParticlesAlive;
        remainingParticlesToSpawn = remainingParticlesAlive = 0;
        if (left > 0 && target.Exists()) target!.AddItem(left * incrementPerParticle);
        target = null;
    }
}
