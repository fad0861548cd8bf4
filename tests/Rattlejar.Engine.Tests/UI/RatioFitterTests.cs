using System.Numerics;
using Rattlejar.Engine;

namespace Rattlejar.Engine.Tests.UI;

public class RatioFitterTests
{
    /// <summary>A parent rect at the canvas centre and a child of its own odd size and place under it.</summary>
    private static (RectTransform parent, RectTransform child) Build(Vector2 parentSize)
    {
        var canvas = UIFixture.MakeCanvas();
        var parent = UIFixture.Rect(canvas.Transform, "Parent", Vector2.Zero, parentSize);
        var child = UIFixture.Rect(parent, "Child", new Vector2(30, -20), new Vector2(10, 70), anchor: new Vector2(0.2f, 0.9f));
        return (parent, child);
    }

    /// <summary>The child's rect relative to the parent's lower-left corner: "x,y,w,h".</summary>
    private static string Placed(RectTransform parent, RectTransform child)
    {
        var p = RectTransformUtility.ScreenRect(parent);
        var c = RectTransformUtility.ScreenRect(child);
        var k = p.width / parent.Size.X; // screen pixels per canvas unit
        return $"{MathF.Round((c.x - p.x) / k)},{MathF.Round((c.y - p.y) / k)},{MathF.Round(c.width / k)},{MathF.Round(c.height / k)}";
    }

    [Theory]
    [InlineData(RatioFitter.AspectMode.FitInParent, 400f, 200f, 1f, "100,0,200,200")]       // wide parent: height limits
    [InlineData(RatioFitter.AspectMode.FitInParent, 200f, 400f, 1f, "0,100,200,200")]       // tall parent: width limits
    [InlineData(RatioFitter.AspectMode.FitInParent, 300f, 300f, 0.5f, "75,0,150,300")]
    [InlineData(RatioFitter.AspectMode.FitInParent, 300f, 100f, 3f, "0,0,300,100")]         // exactly the parent's aspect
    [InlineData(RatioFitter.AspectMode.EnvelopeParent, 400f, 200f, 1f, "0,-100,400,400")]
    [InlineData(RatioFitter.AspectMode.EnvelopeParent, 300f, 300f, 0.5f, "0,-150,300,600")]
    [InlineData(RatioFitter.AspectMode.FitInParent, 300f, 300f, -2f, "0,0,300,300")]        // a bad ratio counts as square
    public void Enabling_fits_the_rect_at_once_centred_in_the_parent(RatioFitter.AspectMode mode, float w, float h, float aspect, string expected)
    {
        using var host = new HeadlessHost();
        var (parent, child) = Build(new Vector2(w, h));
        var fitter = child.GameObject.AddComponent<RatioFitter>();
        fitter.Mode = mode;
        fitter.AspectRatio = aspect;
        Assert.Equal(expected, Placed(parent, child));   // no frame has run
        host.Step();
        Assert.Equal(expected, Placed(parent, child));
    }

    [Fact]
    public void It_refits_after_the_parent_or_its_own_rect_changes_and_not_while_off_or_at_none()
    {
        using var host = new HeadlessHost();
        var (parent, child) = Build(new Vector2(400, 200));
        var fitter = child.GameObject.AddComponent<RatioFitter>();
        fitter.AspectRatio = 2f;
        host.Step();
        Assert.Equal("0,0,400,200", Placed(parent, child));

        parent.SizeDelta = new Vector2(200, 300);
        host.Step();
        Assert.Equal("0,100,200,100", Placed(parent, child));

        // Something else stretches the rect over the parent: the next layout update puts the aspect back.
        child.SetAnchors(Vector2.Zero, Vector2.One);
        child.SizeDelta = Vector2.Zero;
        host.Step();
        Assert.Equal("0,100,200,100", Placed(parent, child));

        // Off, the rect is left as it is; on again, it fits at once.
        fitter.Enabled = false;
        child.SizeDelta = Vector2.Zero;
        host.Step();
        Assert.Equal("0,0,200,300", Placed(parent, child));
        fitter.Enabled = true;
        Assert.Equal("0,100,200,100", Placed(parent, child));

        fitter.Mode = RatioFitter.AspectMode.None;
        child.SizeDelta = new Vector2(-100, -100);
        host.Step();
        Assert.Equal("50,50,100,200", Placed(parent, child));
    }
}
