namespace Rattlejar.Round;

/// <summary>
/// The only way toys and bombs enter the board (<c>GameManager.toySpawner</c>): it keeps the rattler at its target
/// number of toys, picks where a new toy enters (a horizontal segment centred on the spawner, queuing upward when
/// crowded), and spawns from object pools of the group <see cref="POOL_GROUP_KEY"/>.
/// </summary>
public sealed class ToySpawner : Component
{
    public const string POOL_GROUP_KEY = "GameToys";

    /// <summary>Most raises of a crowded spawn point; after the last one the point is used whether free or not.</summary>
    public const int MAX_SPAWN_RAISES = 100;

    /// <summary>Half the width of the segment on which toys enter.</summary>
    public float maxXSpawnDist = 1.9f;

    /// <summary>Radius of the free circle a spawn point needs.</summary>
    public float minClearDist = 1f;

    /// <summary>Layers that count as occupied for a spawn point.</summary>
    public int toyLayer = Physics2D.AllLayers;

    /// <summary>Local scale of every spawned toy and bomb.</summary>
    public float toyScale = 0.6f;

    /// <summary>The bomb object.</summary>
    public Template? bombTemplate;

    public static ToyContainer? Container => GameManager.Instance?.toyContainer;

    /// <summary>
    /// The fewest free toys kept ready in each of the round's toy pools when play starts. A big clear refills the
    /// rattler in the same frame, while the cleared toys are still playing out and not yet back in their pools: without
    /// spares every refill toy is a new object made mid-round.
    /// </summary>
    public int spareToysPerKind = 8;

    /// <summary>
    /// Free toys each kind's pool holds when play starts: <see cref="spareToysPerKind"/>, or three quarters of the
    /// rattler's target when that is more. A sweeping special clears most of one kind at once while the refill brings
    /// more of it; with eight spares in a rattler of 24 (and still with twelve) a kind's pool grew by a copy, about
    /// 66 KB made in the middle of a sweep, every few sweeps long after the round's first.
    /// </summary>
    public int SparesPerKind => Math.Max(spareToysPerKind, (Container?.TargetNumToys ?? 0) * 3 / 4);

    /// <summary>
    /// Tops up the pool of every toy kind the round spawns (and the player's own) to <see cref="SparesPerKind"/>
    /// free copies, so refills during play take copies rather than make them. Unknown ids are skipped here (spawning
    /// one logs why).
    /// </summary>
    public void WarmToyPools()
    {
        var round = GameManager.Instance?.CurrentRound;
        if (round is null) return;
        var toys = round.RoundData.toys;
        for (var i = 0; i < toys.Count; i++) WarmPool(toys[i]);
        WarmPool(round.RoundData.playerToyId);
        PreparePlaceholders(round);
    }

    private readonly List<Toy> _preparing = new();

    /// <summary>
    /// Every toy on the board and every free copy of the round's kinds gets the placeholder its first clear would
    /// make (a body of its own with copies of its colliders, about 2 KB), made and parked now: in play, a clear then
    /// takes up a parked one and makes nothing new.
    /// </summary>
    private void PreparePlaceholders(GameRound round)
    {
        _preparing.Clear();
        var container = Container;
        if (container is not null)
            for (var i = 0; i < container.allToys.Count; i++)
                if (container.allToys[i].PreparePlaceholder()) _preparing.Add(container.allToys[i]);
        var toys = round.RoundData.toys;
        for (var i = 0; i < toys.Count; i++) PrepareFree(toys[i]);
        PrepareFree(round.RoundData.playerToyId);
        if (_preparing.Count == 0) return;
        // The bodies are built before they are parked, so taking one up again builds nothing.
        Physics2D.BuildPending();
        for (var i = 0; i < _preparing.Count; i++) _preparing[i].ParkPreparedPlaceholder();
        _preparing.Clear();
    }

    private void PrepareFree(string toyId)
    {
        if (string.IsNullOrEmpty(toyId)) return;
        var info = ToyData.GetToyInfo(toyId);
        var template = info is null ? null : Templates.Find(info.gameToy);
        if (template is null) return;
        // A free copy waits unscaled; its body and placeholder are made at the size a spawn gives it (shapes taken
        // up at another size are built again). Its body waits parked, out of the world, for its first spawn.
        foreach (var free in ObjectPoolController.GetOrCreatePoolForObject(template, "", POOL_GROUP_KEY, 1).FreeObjects)
        {
            if (!free.IsAlive || free.GetComponent<Toy>() is not { } toy) continue;
            var t = toy.Transform;
            var kept = ToPlayedSize(t);
            if (toy.RigidBody is { } body) Physics2D.BuildParked(body);
            if (toy.PreparePlaceholder()) _preparing.Add(toy);
            t.LocalScale = kept;
        }
    }

    /// <summary>
    /// Builds the bodies of the template's free copies (bombs) at the size a spawn gives them and parks them out of
    /// the world, as <see cref="WarmToyPools"/> does for toys: a copy's first spawn in play then makes no body or shape.
    /// </summary>
    public void ParkFreeBodies(Template template)
    {
        foreach (var free in ObjectPoolController.GetOrCreatePoolForObject(template, "", POOL_GROUP_KEY, 1).FreeObjects)
        {
            if (!free.IsAlive || free.GetComponent<Rigidbody2D>() is not { } body) continue;
            var t = free.Transform;
            var kept = ToPlayedSize(t);
            Physics2D.BuildParked(body);
            t.LocalScale = kept;
        }
    }

    /// <summary>Gives a free copy the size a spawn in this rattler gives it; returns its own scale, to be set back.</summary>
    private Vector3 ToPlayedSize(Transform t)
    {
        var played = (Container?.Transform.LossyScale ?? Vector3.One) * toyScale;
        var kept = t.LocalScale;
        var parent = t.Parent?.LossyScale ?? Vector3.One;
        t.LocalScale = new Vector3(played.X / parent.X, played.Y / parent.Y, played.Z / parent.Z);
        return kept;
    }

    private void WarmPool(string toyId)
    {
        if (string.IsNullOrEmpty(toyId)) return;
        var info = ToyData.GetToyInfo(toyId);
        var template = info is null ? null : Templates.Find(info.gameToy);
        if (template is null) return;
        var pool = ObjectPoolController.GetOrCreatePoolForObject(template, "", POOL_GROUP_KEY, 1);
        var missing = SparesPerKind - pool.FreeCount;
        if (missing > 0) pool.FillPool(missing, ObjectPoolController.GetGroup(POOL_GROUP_KEY)?.GroupParent);
    }

    /// <summary>
    /// Spawns toys until the rattler holds its target number (bombs don't count). Stops early, with an error, when a
    /// toy can't be spawned (an id missing from the catalogue), rather than trying again for ever.
    /// </summary>
    public void FillContainer()
    {
        var container = Container;
        var turns = GameManager.Instance?.turnController;
        if (container is null || turns is null) { Log.Error("Can't fill the rattler without a round runner"); return; }
        while (container.NumToys < container.TargetNumToys)
        {
            if (SpawnToy(turns.GetNextToyToSpawn()) is null)
            {
                Log.Error("Stopped filling the rattler: a toy could not be spawned");
                return;
            }
        }
    }

    /// <summary>One toy of that kind at the next spawn point, turned by a random angle; none (the lookup logs why) for an unknown id.</summary>
    public Toy? SpawnToy(string toyId)
    {
        var info = ToyData.GetToyInfo(toyId);
        if (info is null) return null;
        var template = Templates.Find(info.gameToy);
        if (template is null)
        {
            Log.Error($"No toy template '{info.gameToy}' for {toyId}");
            return null;
        }
        return SpawnToy(template, GetNextSpawnPos(), GameRandom.Range(0f, 360f));
    }

    /// <summary>A toy from the template's pool at a world pose, in the rattler, scaled, initialised and registered.</summary>
    public Toy? SpawnToy(Template toyTemplate, Vector3 position, float rotation)
    {
        var container = Container;
        if (container is null) { Log.Error("Can't spawn a toy without a rattler"); return null; }
        var pool = ObjectPoolController.GetOrCreatePoolForObject(toyTemplate, "", POOL_GROUP_KEY, 1);
        var toy = pool.Spawn<Toy>(position, rotation, container.Transform);
        if (toy is null) { Log.Error($"Template '{toyTemplate.Path}' has no toy"); return null; }
        toy.Transform.LocalScale = new Vector3(toyScale, toyScale, toyScale);
        toy.Init(container);
        container.AddToy(toy);
        return toy;
    }

    /// <summary>A bomb from the template's pool at a world pose, in the rattler, scaled and registered.</summary>
    public Powerup? SpawnPowerup(Template template, Vector3 position, float rotation)
    {
        var container = Container;
        if (container is null) { Log.Error("Can't spawn a bomb without a rattler"); return null; }
        var pool = ObjectPoolController.GetOrCreatePoolForObject(template, "", POOL_GROUP_KEY, 1);
        var bomb = pool.Spawn<Powerup>(position, rotation, container.Transform);
        if (bomb is null) { Log.Error($"Template '{template.Path}' has no bomb"); return null; }
        bomb.Transform.LocalScale = new Vector3(toyScale, toyScale, toyScale);
        container.AddPowerup(bomb);
        return bomb;
    }

    public Powerup? SpawnBomb(Powerup.BombType bombType, Vector3 position)
    {
        if (bombTemplate is null) { Log.Error("The spawner has no bomb template"); return null; }
        var bomb = SpawnPowerup(bombTemplate, position, 0f);
        bomb?.SetBombType(bombType);
        return bomb;
    }

    /// <summary>Destroys every pooled toy and bomb; called whenever the game scene is left.</summary>
    public static void UnloadPools() => ObjectPoolController.DestroyAllPoolsInGroup(POOL_GROUP_KEY);

    /// <summary>A point on the spawn segment, raised by twice <see cref="minClearDist"/> while it is crowded (at most <see cref="MAX_SPAWN_RAISES"/> times).</summary>
    public Vector3 GetNextSpawnPos()
    {
        var p = Transform.Position;
        p.X += GameRandom.Range(-1f, 1f) * maxXSpawnDist;
        for (var i = 0; i < MAX_SPAWN_RAISES && Physics2D.OverlapCircle(p.XY(), minClearDist, toyLayer) is not null; i++)
            p.Y += 2f * minClearDist;
        return p;
    }
}
