using Rattlejar.Economy;

namespace Rattlejar.Round;

/// <summary>
/// Tops up, when play starts, the pools of what a big clear spawns all at once: the preview's dots, lines, labels and
/// bomb confetti, each kind's clear burst and toy confetti, and the coin pickups. A special's sweep can clear most of the rattler in one
/// go; without spares each of those copies would be made in the middle of the sweep (the first sweep of a round made
/// about 1.6 MB of them). Counts scale with the rattler's target number of toys. Pools are topped up, never trimmed:
/// a round that has needed more keeps them. Bombs and their blasts are topped up too (sweeps leave bombs, and bombs
/// pile up on the board): a bomb's copy sounds its arrival as it wakes, so the pool's copies are made with the round's
/// sound hook silenced; they wait switched off, outside the rattler, and take no part in play until spawned. Not
/// topped up: the big creature some specials leave (its own pool, one copy at a time, made by its special).
/// </summary>
public static class RoundEffectPools
{
    /// <summary>Previews (groups shown at once: the player's connection, a special's volumes, and the groups of the
    /// last clears still playing out) and their labels.</summary>
    public const int Previews = 6;

    /// <summary>Clear groups and completions readied (as many as previews shown at once).</summary>
    public const int SpareGroups = Previews;

    /// <summary>Bombs on the board at once (the fewest readied: see <see cref="BombsFor"/>), and their blasts going off
    /// together.</summary>
    public const int Bombs = 6, Blasts = 4;

    /// <summary>Bombs readied for a rattler of <paramref name="toys"/>: bombs stay on the board until set off, so a player
    /// leaving them for later piles up one from every long connection, half the rattler's toys over a round. With six
    /// the seventh bomb on the board made a copy (about 35 KB) in the middle of play, and each after it too.</summary>
    public static int BombsFor(int toys) => Math.Max(Bombs, toys / 2);

    /// <summary>Delayed callbacks and jobs readied per toy of the rattler (waiting at once in a sweep).</summary>
    public const int TimersPerToy = 3;

    /// <summary>Delayed callbacks and jobs readied for the round's own waits beside the clears'.</summary>
    public const int TimersOfPlay = 16;

    /// <summary>Tops up every pool above from the templates the round's objects carry. Main thread; does nothing
    /// without a round runner or a rattler.</summary>
    public static void Warm(GameManager gm)
    {
        var container = gm.toyContainer;
        if (container is null) return;
        // Copies waking for the pool may draw from the round's random source (effects pick their looks); the round
        // goes on with the draws it would have had without them.
        var random = GameRandom.State;
        try { Fill(gm, container); }
        finally { GameRandom.State = random; }
    }

    private static void Fill(GameManager gm, ToyContainer container)
    {
        var toys = Math.Max(1, container.TargetNumToys);
        var group = ObjectClearer.GameScenePoolGroup;
        _pooledRenderers = 0;
        _pooledParticles = 0;
        _pooledCopies = 0;

        // The preview: its dots and lines (one per member: a sweep may take every toy), its labels, and the confetti
        // each dot of a bomb-making group throws.
        if (gm.objectClearer?.previewConnectionTemplate is { } previewTemplate)
        {
            var previews = TopUp(previewTemplate, group, Previews);
            var preview = previews.PeekFree<PreviewConnection>();
            // Each preview's member records: one per toy (a sweep's volume may hold every toy of the rattler).
            foreach (var free in previews.FreeObjects)
                if (free.IsAlive && free.GetComponent<PreviewConnection>() is { } p) p.ReserveMembers(toys);
            if (preview is not null)
            {
                if (preview.connectionCountTemplate is { } countTemplate)
                    // Its glyphs at every size of its pop, asked for now rather than when the first label starts.
                {
                    TopUp(countTemplate, group, Previews).PeekFree<ConnectionCount>()?.PrewarmGlyphs(preview);
                    // The pools fill as the round is set up, a long frame anyway: the glyphs are baked in the next.
                    Font.TakeAllPrewarmsNextFrame();
                }
                // Twice the rattler: a sweep's dots are still shrinking when the next groups show theirs.
                TopUpIfAny(preview.previewConnectionLine, group, 2 * toys);
                if (preview.previewNode is { } nodeTemplate)
                {
                    var nodes = TopUp(nodeTemplate, group, 2 * toys);
                    foreach (var free in nodes.FreeObjects)
                        if (free.IsAlive && free.GetComponent<PreviewNode>() is { } dot) dot.ReadyIconSlot();
                    TopUpIfAny(nodes.PeekFree<PreviewNode>()?.confettiTemplate, group, toys);
                }
            }
        }

        // Each kind's burst: as many as half the rattler (a sweep clears most of one kind at once, and the bursts of
        // the clear before may still be playing; with a third, a kind's pool still grew by a 58 KB copy now and then).
        // The confetti a toy throws as well in fever or in a special's final clear: the whole rattler (a sweep's final
        // clear throws one for every toy it clears; with none ready, the first sweeps made four or five 91 KB copies,
        // and with half the rattler ready a warm sweep still made seven 13 KB copies).
        var kindShare = Math.Max(1, toys / 2);
        _bursts.Clear();
        _confetti.Clear();
        var all = container.allToys;
        for (var i = 0; i < all.Count; i++)
        {
            var t = all[i].clearEffectTemplate;
            if (t is not null && !_bursts.Contains(t)) _bursts.Add(t);
            var c = all[i].confettiClearEffectTemplate;
            if (c is not null && !_confetti.Contains(c)) _confetti.Add(c);
        }
        for (var i = 0; i < _bursts.Count; i++) TopUp(_bursts[i], group, kindShare);
        for (var i = 0; i < _confetti.Count; i++) TopUp(_confetti[i], group, toys);
        _bursts.Clear();
        _confetti.Clear();

        // Bombs (the spawner's pool group) and their blasts.
        if (gm.toySpawner?.bombTemplate is { } bombTemplate)
        {
            var play = RoundServices.PlaySfx;
            RoundServices.PlaySfx = static _ => { };
            ObjectPool bombs;
            try { bombs = TopUp(bombTemplate, ToySpawner.POOL_GROUP_KEY, BombsFor(toys)); }
            finally { RoundServices.PlaySfx = play; }
            gm.toySpawner.ParkFreeBodies(bombTemplate);
            TopUpIfAny(bombs.PeekFree<Powerup>()?.explodeEffectTemplate, group, Blasts);
        }

        // Room among the rattler's children: the toys in play, the ones still clearing when a refill drops as many
        // new ones, and the bombs.
        container.Transform.ReserveChildren(3 * toys + BombsFor(toys));

        // The groups' member records: a sweep's groups and the last clears' still playing out.
        ObjMatchTree.ReserveRecords(6 * toys);
        container.ReserveMatchSearch(2 * toys);
        // The board's object sets: the toys and the bombs a round's sweeps leave (each set grew from its small start the
        // first time the board held more bombs than ever before).
        container.ReserveObjects(2 * toys);
        // The groups themselves and their completions, each with room for every toy: a sweep's volumes each hold a
        // group, and the last connections' groups are still playing out beside them.
        gm.objectClearer?.ReserveGroups(SpareGroups, toys);

        // The waits of clears and bombs (ripples, fuses, staged effects): a few for every toy of a sweep at once.
        // On top of those the round's own, already waiting or set as it plays (hints, the HUD's pops).
        WallClock.Reserve(TimersPerToy * toys + TimersOfPlay);
        AsyncHelper.Reserve(TimersPerToy * toys + TimersOfPlay);

        // A clear's nudge and the queries under it: room for every collider on the board.
        ClearExplode.ReserveReach(Physics2D.ReserveQueryRoom());

        // The leans of a held connection: each growth leans the others toward every member again.
        gm.turnController?.ReserveBumps(toys * toys, toys);

        // The round display's currency slots, made before the first pickup reaches it.
        gm.uiController?.currencyRewardDisplay?.ReadySlots(CurrencyRewardSlotController.MAX_SLOTS);

        // Coin pickups: every member of a connection from its fourth on gifts one, and its pickup is out from the
        // moment the member is caught until it lands in its slot. Twice the rattler: a sweep's caught members hold
        // theirs while the pickups of the clear before are still flying (with one rattler's worth, a sweep now and
        // then made a 2.1-2.5 KB copy or two mid-fire).
        if (gm.currencyRewarder?.coinTemplate is { } coin) TopUp(coin, group, 2 * toys);

        // Room in the drawing's list for every renderer of the copies readied here and of the free toys.
        if (gm.CurrentRound is { } round)
        {
            var kinds = round.RoundData.toys;
            for (var i = 0; i < kinds.Count; i++) CountFreeToys(kinds[i]);
            if (!kinds.Contains(round.RoundData.playerToyId)) CountFreeToys(round.RoundData.playerToyId);
        }
        RenderRegistry.Reserve(RenderRegistry.Count + _pooledRenderers);
        _pooledRenderers = 0;
        // Room among the running particle systems for every one of the readied copies'.
        ParticleSystem.ReserveRunning(_pooledParticles);
        _pooledParticles = 0;
        // Copies spawned without a parent (a pickup flying to its slot) join the scene's roots while they are out.
        SceneManager.ActiveScene?.ReserveRoots(_pooledCopies);
        _pooledCopies = 0;
    }

    /// <summary>Free copies of the pools topped up by the fill under way.</summary>
    private static int _pooledCopies;

    private static readonly List<Template> _bursts = new(), _confetti = new();

    [ProcessReset]
    private static void ResetForNewProcess()
    {
        _particles.Clear();
        _renderers.Clear();
        _pooledRenderers = 0;
        _pooledParticles = 0;
        _pooledCopies = 0;
        _bursts.Clear();
        _confetti.Clear();
    }

    private static ObjectPool TopUp(Template template, string groupKey, int free)
    {
        var pool = ObjectPoolController.GetOrCreatePoolForObject(template, "", groupKey, 1);
        var missing = free - pool.FreeCount;
        if (missing > 0) pool.FillPool(missing, ObjectPoolController.GetGroup(groupKey)?.GroupParent);
        _pooledCopies += pool.FreeCount;
        // The free copies' particle buffers, sized now rather than at each copy's first use, and their renderers
        // counted for the room the drawing keeps.
        foreach (var copy in pool.FreeObjects)
        {
            if (!copy.IsAlive) continue;
            copy.GetComponentsInChildren(true, _particles);
            for (var i = 0; i < _particles.Count; i++) _particles[i].ReserveBuffer();
            _pooledParticles += _particles.Count;
            _particles.Clear();
            _pooledRenderers += CountRenderers(copy);
        }
        return pool;
    }

    private static void CountFreeToys(string toyId)
    {
        if (string.IsNullOrEmpty(toyId)) return;
        var info = ToyData.GetToyInfo(toyId);
        var template = info is null ? null : Templates.Find(info.gameToy);
        if (template is null) return;
        foreach (var copy in ObjectPoolController.GetOrCreatePoolForObject(template, "", ToySpawner.POOL_GROUP_KEY, 1).FreeObjects)
            if (copy.IsAlive) _pooledRenderers += CountRenderers(copy);
    }

    private static int CountRenderers(Component copy)
    {
        copy.GetComponentsInChildren(true, _renderers);
        var n = _renderers.Count;
        _renderers.Clear();
        return n;
    }

    private static readonly List<Renderer> _renderers = new();
    private static int _pooledRenderers;

    private static readonly List<ParticleSystem> _particles = new();
    private static int _pooledParticles;

    private static void TopUpIfAny(Template? template, string groupKey, int free)
    {
        if (template is not null) TopUp(template, groupKey, free);
    }
}
