/*
 * Runs a real tween with an eased curve and compares the moved object with the easing function
 * itself.
 */
using Rattlejar.Engine;

namespace Rattlejar.Toolshed.Tests.Maths;

public class EasingTweensTests
{
    [Fact]
    public void A_tween_eased_from_the_table_follows_that_curve_and_ends_exactly()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("mover");
        var curve = Easing.GetEasingFunction(Easing.Ease.EaseOutQuad)!;
        Tweens.Move(go.Transform, new System.Numerics.Vector3(10, 0, 0), 1f).SetEase(Easing.Ease.EaseOutQuad).SetUnscaledTime(false);
        host.FrameDelta = 0.25f;
        host.Step();
        // A quarter of the way through, EaseOutQuad gives 1 - 0.75 * 0.75 = 0.4375, so X is about
        // 4.375.
        Assert.Equal(curve(0, 10, 0.25f), go.Transform.Position.X, 3);
        host.Step(4);
        Assert.Equal(10f, go.Transform.Position.X);
        // The converted ease is cached: repeated calls return the same object.
        Assert.Same(Easing.Ease.EaseOutQuad.ToTweenEase(), Easing.Ease.EaseOutQuad.ToTweenEase());
    }
}
