/*
 * Drives the object clearer directly on a board that is never in play, so no press or turn logic
 * takes part. A test places toys, joins them with `Group`, then refreshes the preview or completes
 * the match and reads dots, lines, label, score and sounds. Completion runs on over later frames,
 * so its task is discarded and the test steps the host to move it along. `Out` counts the pooled
 * copies in use, which shows whether everything taken from a pool went back.
 */
using System.Numerics;
using Rattlejar.App.UI;
using Rattlejar.Content.Views;
using Rattlejar.Engine;
using Rattlejar.Round;
using Rattlejar.Toolshed;
using static Rattlejar.Tests.Round.ConnectionBoard;

namespace Rattlejar.Tests.Round;

/// <summary>What a connection shows and hears, on boards held still outside play.</summary>
public sealed class PreviewTests
{
    /// <summary>
    /// Joins the toys in list order, so the first becomes the root, and fails at once if the
    /// clearer refuses one. A later assertion can therefore rely on the group holding the whole
    /// list.
    /// </summary>
    private static ClearGroup Group(ConnectionBoard b, IEnumerable<Toy> toys)
    {
        var group = b.Clearer.CreateMatch();
        foreach (var t in toys) Assert.True(b.Clearer.TryAddToGroup(group, t, false, null));
        return group;
    }

    /// <summary>
    /// Fills rows of seven from the bottom left, 1 apart across and 1.1 apart upwards. `i / 7` is
    /// integer division and gives the row: toy 9 lands at x = -3 + 2 = -1 and y = -2.5 + 1.1 =
    /// -1.4.
    /// </summary>
    private static List<Toy> Grid(ConnectionBoard b, int n)
    {
        var toys = new List<Toy>();
        for (var i = 0; i < n; i++) toys.Add(b.Put(A, -3f + (i % 7), -2.5f + i / 7 * 1.1f));
        return toys;
    }

    /// <summary>
    /// Follows one group through growth, loss of a member and cancel. Of the flags given to the
    /// refresh, only the first changes between the call that leaves the label out and the call that
    /// shows it.
    /// </summary>
    [Fact]
    public void A_pair_shows_two_invalid_dots_and_one_line_and_a_label_only_when_fully_grown()
    {
        using var b = new ConnectionBoard(inPlay: false);
        var group = Group(b, b.Row(A, 2, -1f, -2f));
        b.Clearer.UpdateClearPreview(group, false, false, true);
        var preview = group.connectionPreview!;
        Assert.Equal(2, preview.NodeCount);
        // A line belongs to the dot it leads to. The root has nothing before it, so slot 0 stays
        // empty and n dots have n - 1 lines.
        Assert.Null(preview.GetLine(0));
        Assert.NotNull(preview.GetLine(1));
        Assert.Equal(PreviewTemplates.InvalidColor, preview.GetDot(0).mainSprite.Color);
        Assert.Equal(PreviewTemplates.InvalidColor, preview.GetLine(1)!.line.StartColor);
        Assert.Null(preview.count);
        b.Clearer.UpdateClearPreview(group, true, false, true);
        Assert.Equal("2", preview.count!.countText.Text);
        // The label stands on the highest dot.
        var row2 = b.Put(A, 0f, 0f);
        // The new toy sits at y = 0, above the pair at y = -2, so the label has to move to it. One
        // label in use afterwards means no second one was taken for the move.
        b.Clearer.TryAddToGroup(group, row2, false, null);
        b.Clearer.UpdateClearPreview(group, true, false, true);
        Assert.Equal(row2.Position, preview.count!.Transform.Position.XY());
        Assert.Equal(1, Out(PreviewTemplates.CountPath));

        // A member that leaves loses its dot and line at the next refresh; cancelling returns everything.
        b.Clearer.RemoveObjFromGroup(group, row2);
        b.Clearer.UpdateClearPreview(group, false, false, true);
        Assert.Equal(2, preview.NodeCount);
        Assert.Equal(2, Out(PreviewTemplates.NodePath));
        Assert.Equal(1, Out(PreviewTemplates.LinePath));
        b.Clearer.CancelMatch(group);
        // Counts cannot be negative, so a sum of zero proves that each of the four pools has
        // everything back.
        Assert.Equal(0, Out(PreviewTemplates.NodePath) + Out(PreviewTemplates.LinePath) + Out(PreviewTemplates.CountPath) + Out(PreviewTemplates.PreviewPath));
    }

    [Fact]
    public void The_gifting_dots_carry_pooled_pickup_icons_that_go_back_on_cancel_and_fly_on_clear()
    {
        using var b = new ConnectionBoard(inPlay: false);
        var gifts = new List<Rattlejar.Economy.CurrencyRewardIcon>();
        // Checks each dot against the group node of the same index: an icon exists exactly when
        // the node has a currency, matches its type and hangs on the dot's currency node. Returns
        // the icons in dot order, which lets two refreshes be compared as lists.
        List<Rattlejar.Economy.CurrencyRewardIcon> Icons(ClearGroup g)
        {
            var p = g.connectionPreview!;
            var list = new List<Rattlejar.Economy.CurrencyRewardIcon>();
            for (var i = 0; i < p.NodeCount; i++)
            {
                var icon = p.GetDot(i).pickupIcon;
                Assert.Equal(g.connectionNodes[i].currencyType != Rattlejar.Economy.CurrencyType.None, icon is not null);
                if (icon is null) continue;
                Assert.Equal(g.connectionNodes[i].currencyType, icon.currencyType);
                Assert.Same(p.GetDot(i).currencyNode, icon.Transform.Parent);
                list.Add(icon);
            }
            return list;
        }

        // 20 toys: toys 4 to 17 carry coins, 18 to 20 a premium currency.
        var toys = Grid(b, 20);
        var group = Group(b, toys);
        b.Clearer.UpdateClearPreview(group, true, true, true);
        gifts = Icons(group);
        // Toys 1 to 3 carry nothing, so 20 - 3 = 17 icons; 4 to 17 makes 14 with coins and leaves
        // 3 premium ones.
        Assert.Equal(17, gifts.Count);
        Assert.Equal(14, gifts.Count(i => i.currencyType == Rattlejar.Economy.CurrencyType.Coins));
        // Refreshing the held preview keeps the same icons.
        b.Clearer.UpdateClearPreview(group, true, true, true);
        Assert.Equal(gifts, Icons(group));

        // A cancelled hold returns its icons to the pool, and the next hold takes those instead of making new ones.
        var coins = gifts.Where(i => i.currencyType == Rattlejar.Economy.CurrencyType.Coins).ToHashSet();
        b.Clearer.CancelMatch(group);
        Assert.All(gifts, i => Assert.False(i.GameObject.ActiveInHierarchy));
        var more = Grid(b, 6);
        var held = Group(b, more);
        b.Clearer.UpdateClearPreview(held, true, true, true);
        var again = Icons(held);
        // Six toys give icons to numbers 4, 5 and 6 alone. `Assert.Subset` takes the larger set
        // first, so these three must be among the earlier coin icons.
        Assert.Equal(3, again.Count);
        Assert.Subset(coins, again.ToHashSet());

        // Clearing flies them off their dots to the display; each goes back to its pool on landing.
        _ = b.Clearer.CompleteMatchAsync(held, false, null, false, true, true, false, Vector2.Zero);
        var flew = new HashSet<Rattlejar.Economy.CurrencyRewardIcon>();
        // Being in flight is a passing state, so it is sampled at every check until all icons are
        // inactive. Comparing the two sets afterwards catches an icon that vanished from its dot
        // without flying.
        Assert.True(b.Host.StepUntil(() =>
        {
            foreach (var i in again)
                if (i.IsFlying && i.Transform.Parent is null) flew.Add(i);
            return again.All(i => !i.GameObject.ActiveInHierarchy);
        }, 600));
        Assert.Equal(again.ToHashSet(), flew);
    }

    [Theory]
    [InlineData(6, true)]
    [InlineData(7, true)]
    [InlineData(11, true)]
    [InlineData(15, true)]
    [InlineData(19, true)]
    [InlineData(11, false)]
    public void Dots_and_lines_take_the_colour_of_the_bomb_the_connection_would_leave(int size, bool previewBomb)
    {
        using var b = new ConnectionBoard(inPlay: false);
        var group = Group(b, Grid(b, size));
        b.Clearer.UpdateClearPreview(group, true, true, previewBomb);
        var preview = group.connectionPreview!;
        // The type comes from the clearer's own size rule, so the test checks that the colour
        // follows the rule, not where its limits lie. With bomb preview off the type is None and
        // the plain valid colour is expected, whatever the size.
        var type = previewBomb ? ObjectClearer.GetBombTypeForConnectionFoSize(size) : Powerup.BombType.None;
        var expected = type switch
        {
            Powerup.BombType.Normal => PreviewTemplates.NormalBombColor,
            Powerup.BombType.Score => PreviewTemplates.ScoreBombColor,
            Powerup.BombType.Time => PreviewTemplates.TimeBombColor,
            Powerup.BombType.Money => PreviewTemplates.MoneyBombColor,
            _ => PreviewTemplates.ValidColor,
        };
        for (var i = 0; i < preview.NodeCount; i++)
        {
            Assert.Equal(expected, preview.GetDot(i).mainSprite.Color);
            if (i > 0) Assert.Equal(expected, preview.GetLine(i)!.line.StartColor);
        }
        // A bomb type the dot has no colour for must throw instead of falling back to the valid
        // colour.
        Assert.Throws<InvalidOperationException>(() => preview.GetDot(0).GetColorForBombType((Powerup.BombType)9));
        // Coins from the fourth dot on.
        Assert.Null(preview.GetDot(2).pickupIcon);
        // The sizes listed all exceed 4, so the right side must hold in full: the fourth dot has a
        // coin icon that is active and attached to it. Index 2, the third toy, has none.
        Assert.Equal(size >= 4, preview.NodeCount >= 4 && preview.GetDot(3).pickupIcon is { currencyType: Rattlejar.Economy.CurrencyType.Coins } icon
            && icon.GameObject.ActiveInHierarchy && icon.Transform.Parent == preview.GetDot(3).currencyNode);
    }

    /// <summary>
    /// Sizes 5, 10 and 25 reach a threshold and 4 stays below the first, so no message shows. The
    /// last row has the same size 4 but passes its own term, which proves that the override needs
    /// no threshold.
    /// </summary>
    [Theory]
    [InlineData(4, null, null)]
    [InlineData(5, null, "GAME/CONNECTION_NICE")]
    [InlineData(10, null, "GAME/CONNECTION_GREAT")]
    [InlineData(25, null, "GAME/CONNECTION_LEGENDARY")]
    [InlineData(4, "BOMB/BLAST", "BOMB/BLAST")]
    public void The_praise_message_is_the_largest_threshold_reached_unless_overridden(int size, string? overrideTerm, string? expected)
    {
        using var b = new ConnectionBoard(inPlay: false);
        var group = Group(b, Grid(b, size));
        b.Clearer.UpdateClearPreview(group, false, true, true);
        // Kept in a local before completion, so the test can still read it afterwards and see that
        // it gave up its dots during the call, before any frame was stepped.
        var preview = group.connectionPreview!;
        _ = b.Clearer.CompleteMatchAsync(group, false, overrideTerm is null ? null : new LocTerm(overrideTerm), false, true, true, false, Vector2.Zero);
        // The label is looked up through its pool. `Single` also proves that completion left
        // exactly one in use.
        var label = ObjectPoolController.GetOrCreatePoolForObject(Templates.Find(PreviewTemplates.CountPath)!, "", "Game", 1)
            .SpawnedObjects.Single().GetComponent<ConnectionCount>()!;
        Assert.Equal(expected is not null, label.msgText!.GameObject.ActiveSelf);
        if (expected is not null) Assert.Equal(expected, label.msgText.LocTerm);
        Assert.Equal(0, preview.NodeCount);
    }

    [Fact]
    public void The_label_turns_into_the_score_flies_and_credits_it_when_its_animation_ends()
    {
        using var b = new ConnectionBoard(inPlay: false);
        var group = Group(b, b.Row(A, 4, -3f, -2f));
        // No preview was refreshed before this, so the label has to come from the completion
        // itself.
        _ = b.Clearer.CompleteMatchAsync(group, false, null, false, true, true, false, Vector2.Zero);
        var label = Label();
        Assert.Equal("4", label.countText.Text);
        // Steps slightly past the switch, so the text has changed. The round score must still be 0
        // here: the label shows the amount well before it is credited.
        b.Host.StepSeconds(ConnectionCount.SWITCH_TO_SCORE_TIME + 0.02f);
        Assert.Equal("+425", label.countText.Text);
        Assert.Equal(0, b.Gm.CurrentRound!.Score);
        // The clock stands at the switch time + 0.02, so this step ends at the fly time + 0.07,
        // just after the flight has begun.
        b.Host.StepSeconds(ConnectionCount.FLY_TO_SCORE_TIME - ConnectionCount.SWITCH_TO_SCORE_TIME + 0.05f);
        Assert.True(label.hasFlownToScore);
        // A second call is logged as an exception, not thrown, and must change nothing. The score
        // of 425 below would be 850 if it counted twice.
        label.FlyToScore();
        Assert.True(b.Rh.Log.Has(LogLevel.Exception, "InvalidProgramException: Score has already flown to score, ignoring"));
        b.Host.StepSeconds(ConnectionCount.END_TIME);
        Assert.Equal(425, b.Gm.CurrentRound!.Score);
        Assert.True(b.Rh.Log.HasContaining(LogLevel.Info, "ConnectionCount [Pooled 0]Adding score: 425 False"), string.Join("\n", b.Rh.Log.Entries.Select(e => e.Message)));
        Assert.Equal(0, Out(PreviewTemplates.CountPath) + Out(PreviewTemplates.PreviewPath));
        Assert.Equal(0, Out(PreviewTemplates.NodePath) + Out(PreviewTemplates.LinePath));
    }

    /// <summary>
    /// Finds the one label in use. It throws when there is none or more than one, so call it only
    /// while a single completed group still shows its label.
    /// </summary>
    private static ConnectionCount Label() =>
        ObjectPoolController.GetOrCreatePoolForObject(Templates.Find(PreviewTemplates.CountPath)!, "", "Game", 1)
            .SpawnedObjects.Single().GetComponent<ConnectionCount>()!;

    /// <summary>
    /// The label holds a score that is not yet credited and keeps a bonus span open. Both ways of
    /// losing it early, destroying the object and despawning its pool group, must settle the two.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_label_taken_away_before_its_end_still_credits_its_score_and_closes_its_bonus_span(bool destroy)
    {
        using var b = new ConnectionBoard(inPlay: false);
        var group = Group(b, b.Row(A, 3, -3f, -2f));
        // The fourth argument is true only in this test, and it opens the bonus span counted on
        // the next line.
        _ = b.Clearer.CompleteMatchAsync(group, false, null, true, true, true, false, Vector2.Zero);
        Assert.Equal(1, b.Gm.NumActiveBonusScores);
        b.Host.Step(3);
        var label = Label();
        if (destroy) EngineObject.Destroy(label.GameObject);
        else ObjectPoolController.DespawnAllPoolsInGroup("Game");
        b.Host.Step(1);
        Assert.Equal(0, b.Gm.NumActiveBonusScores);
        // The bonus span closed, so the bonus counter slams and locks the bonus into the score when it lands.
        Assert.True(b.Gm.uiController!.bonusScoreDisplay!.isSlamming);
        Assert.True(b.Host.StepUntil(() => b.Gm.CurrentRound!.Score == 300, 60));
        b.Host.StepSeconds(2f);
        // Two more seconds at the same 300 show that the score was credited once and not again by
        // a late landing.
        Assert.Equal(300, b.Gm.CurrentRound!.Score);
        Assert.Equal(0, b.Rh.Log.Count(LogLevel.Error) + b.Rh.Log.Count(LogLevel.Exception));
    }

    [Fact]
    public void A_group_completed_without_scoring_still_runs_its_label_and_shows_plus_zero()
    {
        using var b = new ConnectionBoard(inPlay: false);
        var group = Group(b, b.Row(A, 3, -3f, -2f));
        // The fifth argument is false here and true in the other completions: the three toys earn
        // nothing, but the label must still run to its end and return to its pool.
        _ = b.Clearer.CompleteMatchAsync(group, false, null, false, false, true, false, Vector2.Zero);
        var label = Label();
        b.Host.StepSeconds(ConnectionCount.SWITCH_TO_SCORE_TIME + 0.02f);
        Assert.Equal("+0", label.countText.Text);
        b.Host.StepSeconds(ConnectionCount.END_TIME);
        Assert.Equal(0, Out(PreviewTemplates.CountPath));
    }

    [Fact]
    public void One_pop_per_ring_and_pops_of_one_clip_closer_than_a_tenth_of_a_second_merge()
    {
        using var b = new ConnectionBoard(inPlay: false);
        var sounds = b.Clearer.connectionSounds!;
        // Root and two children (one ring), then a second group clearing 0.05 s later.
        var first = b.Clearer.CreateMatch();
        // Both side toys lie 1.5 from the root and 3 from each other, so they hang on the root as
        // one ring.
        var toys = new[] { b.Put(A, 0f, -2f), b.Put(A, -1.5f, -2f), b.Put(A, 1.5f, -2f) };
        foreach (var t in toys) b.Clearer.TryAddToGroup(first, t, false, null);
        _ = b.Clearer.CompleteMatchAsync(first, false, null, false, true, true, false, Vector2.Zero);
        var pops = b.Sounds.Where(s => s.name.StartsWith("pop_")).ToList();
        // Root (depth 0) and ring 1 share the first clip, 0.1 s apart: two pops; the second child of the ring none.
        Assert.Equal(2, pops.Count);
        Assert.Equal(0f, pops[0].delay);
        Assert.Equal(0.1f, pops[1].delay, 4);
        b.Sounds.Clear();
        // Clearing the list empties only the test's record; the sound player still remembers its
        // pops. A pop at 0.05 s is within a tenth of a second of those at 0 and 0.1, so it is
        // dropped.
        sounds.PlayDestructionSound(1, 0.05f);
        Assert.Empty(b.Sounds);
        // Depth 12 lies beyond the clips and takes the last one. That is a different clip from the
        // earlier pops, so it plays even at time 0.
        sounds.PlayDestructionSound(12, 0f);
        Assert.Equal("pop_8", b.Sounds.Single().name);
        sounds.PlayCreationSound(30);
        Assert.Equal("connect_8", b.Sounds[^1].name);
    }
}
