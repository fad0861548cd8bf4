/*
 * Tests the cluster of arrows that gathers around a target and the bubble that shows tutorial
 * prompts. The arrow tests build a cluster by hand, switch it on and step the host, sometimes
 * changing its settings while it runs. The bubble test uses the one in RoundHost's scene, starts
 * its show and hide tasks without awaiting them, and steps the clock to carry them through.
 */
using System.Numerics;
using Rattlejar.Content.Views;
using Rattlejar.Engine;
using Rattlejar.Powers;
using Rattlejar.Tests.Round;
using Rattlejar.Toolshed;

namespace Rattlejar.Tests.Powers;

/// <summary>The arrow cluster's placement rules and the prompt bubble's show and hide.</summary>
public sealed class TutorialPromptTests
{
    /// <summary>
    /// Returns the cluster switched off; the caller activates it, which starts its timing. Create
    /// the RoundHost first.
    /// </summary>
    private static TutorialArrows Cluster(float firstDelay = 0f)
    {
        var go = new GameObject("Arrows");
        // Switched off before the component is added, so that it is not enabled while its fields
        // are still unset.
        go.SetActive(false);
        var a = go.AddComponent<TutorialArrows>();
        a.arrowTemplate = Templates.Find(TutorialTemplates.ArrowPath);
        a.defaultArrowClearRadius = 40f;
        a.firstArrowDelay = firstDelay;
        // Equal ends make the interval exactly 0.5 s, which the waits in the tests count on.
        a.timeBetweenArrowsRange = new FloatRange(0.5f, 0.5f);
        a.arrowScaleRange = new FloatRange(0.8f, 1.2f);
        a.noArrowRadius = 80f;
        return a;
    }

    [Fact]
    public void The_first_arrow_comes_on_the_first_frame_past_activation_above_the_target_pointing_at_it()
    {
        using var rh = new RoundHost();
        var a = Cluster();
        a.GameObject.SetActive(true);
        // Even with no first delay, activation itself adds nothing; the arrow comes with the next
        // frame.
        Assert.Empty(a.arrows);
        rh.Host.Step(1);
        var arrow = Assert.Single(a.arrows);
        var p = arrow.Transform.LocalPosition.XY();
        var s = arrow.Transform.LocalScale.X;
        Assert.InRange(s, 0.8f, 1.2f);
        // The distance is the empty radius plus the arrow's own scaled clearance: scale 1 gives 80
        // + 40 = 120, and the range runs from 112 to 128.
        Assert.Equal(80f + s * 40f, p.Length(), 3);
        // Straight up is 90 degrees, so this gives 0 for an arrow right above the target and a
        // signed lean otherwise.
        var fromUp = MathUtils.ToDegrees(p) - 90f;
        Assert.InRange(fromUp, -30.01f, 29.01f);
        // Turned towards the target: its rotation is the direction from it to the centre.
        Assert.Equal(MathUtils.ToDegrees(-p), arrow.Transform.Rotation, 2);
        // Further arrows keep clear of the target and of each other.
        rh.Host.StepSeconds(10f);
        // Ten seconds allow about twenty tries, but a try that finds no room adds nothing, so the
        // test asks for just more than five.
        Assert.True(a.arrows.Count > 5);
        foreach (var x in a.arrows)
        {
            Assert.True(x.Transform.LocalPosition.XY().Length() >= 80f - 1e-3f);
            foreach (var y in a.arrows)
                if (x != y) Assert.True(Vector2.Distance(x.Transform.LocalPosition.XY(), y.Transform.LocalPosition.XY()) >= 0.8f);
        }
    }

    [Fact]
    public void A_crowded_cluster_adds_nothing_and_tries_again_only_after_the_next_interval_and_never_passes_a_hundred()
    {
        using var rh = new RoundHost();
        var a = Cluster();
        a.GameObject.SetActive(true);
        rh.Host.Step(1);
        Assert.Single(a.arrows);
        // No room anywhere: one big arrow on the target whose clearance swallows every candidate, near the target
        // and near itself (a clearance radius under 1 lets the new arrow's bare scale decide).
        var big = a.arrows[0].Transform;
        big.LocalPosition = Vector3.Zero;
        big.LocalScale = new Vector3(100f, 100f, 1f);
        a.noArrowRadius = 0f;
        a.defaultArrowClearRadius = 0.5f;
        a.arrowScaleRange = new FloatRange(1f, 1f);
        var due = a.nextArrow;
        // Longer than the 0.5 s interval, so at least one try falls due and fails. The later
        // nextArrow shows that a failed try waits out a new interval too.
        rh.Host.StepSeconds(0.6f);
        Assert.Single(a.arrows);
        Assert.True(a.nextArrow > due);
        var (found, pos, scale) = a.TryFindFreePos(Vector2.Zero, 0f);
        Assert.Equal((false, Vector2.Zero, 0f), (found, pos, scale));

        // Room again, one arrow a frame: the cluster stops at a hundred; reactivating it returns them to the pool.
        a.noArrowRadius = 0f;
        a.defaultArrowClearRadius = 1f;
        a.arrowScaleRange = new FloatRange(1f, 1f);
        a.timeBetweenArrowsRange = new FloatRange(0f, 0f);
        // Switching off and on drops the oversized arrow, which would otherwise go on blocking
        // every place.
        a.GameObject.SetActive(false);
        a.GameObject.SetActive(true);
        Assert.Empty(a.arrows);
        Assert.True(rh.Host.StepUntil(() => a.arrows.Count == TutorialArrows.MAX_ARROWS, 1000));
        // With a zero interval another arrow is due each frame, so these 60 frames would pass the
        // limit if it did not hold.
        rh.Host.Step(60);
        Assert.Equal(TutorialArrows.MAX_ARROWS, a.arrows.Count);
        // Asking with the same template and group returns the pool the cluster uses. Its 100
        // spawned objects show that the arrow from the first run was given back.
        var pool = ObjectPoolController.GetOrCreatePoolForObject(a.arrowTemplate!, "", TutorialArrows.POOL_GROUP, 1);
        Assert.Equal(TutorialArrows.MAX_ARROWS, pool.SpawnedObjects.Count);
        a.GameObject.SetActive(false);
        a.GameObject.SetActive(true);
        Assert.Empty(pool.SpawnedObjects);
    }

    [Fact]
    public void A_new_prompt_over_a_shown_one_hides_it_first_and_shows_the_continue_arrow_only_when_asked()
    {
        using var rh = new RoundHost();
        var bubble = rh.Gm.tutorialController!.promptText!;
        Assert.Equal(Vector3.Zero, bubble.Transform.LocalScale);
        // Not awaited, because the task finishes only as the test steps the clock.
        var first = bubble.ShowAsync("TUTORIAL/STEP_0", true);
        rh.Host.StepSeconds(bubble.showTime + 0.05f);
        Assert.True(first.IsCompleted);
        rh.Host.StepSeconds(0.3f);
        Assert.True(bubble.IsContinueArrowShown);
        Assert.Equal(1f, bubble.continueArrow!.Color.a, 3);
        Assert.Equal("Welcome to the jar! Tap anywhere to begin.", ((Rattlejar.App.UI.LocTextDisplay)bubble.text!).Text);

        var second = bubble.ShowAsync("TUTORIAL/STEP_1", false);
        // Halfway through the hide the old term must still be there, so the text does not change
        // while the bubble is visible.
        rh.Host.StepSeconds(bubble.hideTime * 0.5f);
        Assert.Equal("TUTORIAL/STEP_0", bubble.ShownTerm);
        Assert.False(second.IsCompleted);
        rh.Host.StepSeconds(bubble.hideTime * 0.5f + 0.02f);
        Assert.Equal("TUTORIAL/STEP_1", bubble.ShownTerm);
        Assert.False(bubble.IsContinueArrowShown);
        // Waits longer past the show than the 0.35 s that brought up the first prompt's arrow, so
        // its absence now means it was not asked for.
        rh.Host.StepSeconds(bubble.showTime + 0.5f);
        Assert.True(second.IsCompleted);
        Assert.False(bubble.IsContinueArrowShown);
        Assert.Equal(1f, bubble.Transform.LocalScale.X, 3);

        var hide = bubble.HideAsync();
        rh.Host.StepSeconds(bubble.hideTime + 0.05f);
        Assert.True(hide.IsCompleted);
        Assert.False(bubble.isShowing);
        Assert.Equal(0f, bubble.Transform.LocalScale.X, 3);
    }
}
