/*
 * Checks how a template named by a path becomes a copy under a parent. RegisterTemplates ties two
 * paths to factories, one for a plain figure and one for a UI panel, and must run after the host
 * is made and before a test asks for a copy. The references resolve their path at each use, in an
 * untyped form that gives the object and a typed form that gives a component on it. The anchor
 * builds on the same references and holds on to one copy for as long as that copy lives.
 */
using System.Numerics;
using Rattlejar.App.Media;
using Rattlejar.Engine;
using Rattlejar.Tests.Support;

namespace Rattlejar.Tests.App.Media;

public class ResourcesTemplateTests
{
    /// <summary>
    /// Carries no data; it gives the typed references a component to find on the copy, or to miss.
    /// </summary>
    private sealed class Marker : Component { }

    private static void RegisterTemplates()
    {
        Templates.Register("Templates/Test/Figure", () =>
        {
            var go = new GameObject("Figure");
            // Scale 3 here, and the panel's size and position below, differ from what a copy
            // should end up with, so the tests can tell that the values were reset and not just
            // left alone.
            go.Transform.LocalScale = new Vector3(3, 3, 1);
            go.AddComponent<Marker>();
            return go;
        });
        Templates.Register("Templates/Test/Panel", () =>
        {
            var go = new GameObject("Panel", rectTransform: true);
            go.RectTransform!.SizeDelta = new Vector2(10, 10);
            go.RectTransform.AnchoredPosition = new Vector2(50, 50);
            return go;
        });
    }

    [Fact]
    public void A_copy_hangs_under_its_parent_at_the_parents_pose_at_scale_one()
    {
        using var game = new GameHost();
        RegisterTemplates();
        var parent = new GameObject("Parent");
        parent.Transform.Position = new Vector3(4, -2, 0);
        parent.Transform.Rotation = 30f;
        parent.Transform.LocalScale = new Vector3(2, 2, 1);

        var copy = new ResourcesTemplate("Templates/Test/Figure").InstantiateAsChild(parent.Transform);
        Assert.Same(parent.Transform, copy.Transform.Parent);
        Assert.Equal(Vector3.One, copy.Transform.LocalScale);
        // The parent stands at (4, -2) turned by 30 degrees, so matching world values mean the
        // copy has no offset or turn of its own. Its scale is checked locally, because the
        // parent's 2 still applies on top.
        Assert.Equal(4f, copy.Transform.Position.X, 4);
        Assert.Equal(-2f, copy.Transform.Position.Y, 4);
        Assert.Equal(30f, copy.Transform.Rotation, 4);

        // The typed form hands back the component, and each call makes another object, so this
        // copy is not the first one.
        var typed = new ResourcesTemplate<Marker>("Templates/Test/Figure").InstantiateAsChild(parent.Transform);
        Assert.NotNull(typed);
        Assert.NotSame(copy, typed!.GameObject);
    }

    [Fact]
    public void A_ui_copy_fills_its_parents_rect()
    {
        using var game = new GameHost();
        RegisterTemplates();
        var canvas = GameHost.MakeCanvas();
        var holder = new GameObject("Holder", canvas.Transform, rectTransform: true);
        holder.RectTransform!.SizeDelta = new Vector2(400, 300);

        var copy = new ResourcesTemplate("Templates/Test/Panel").InstantiateAsChild(holder.Transform).RectTransform!;
        // Anchors at the parent's corners with zero offsets tie the rect to the parent's edges, so
        // the panel's own 10 by 10 gives way to 400 by 300.
        Assert.Equal(Vector2.Zero, copy.AnchorMin);
        Assert.Equal(Vector2.One, copy.AnchorMax);
        Assert.Equal(Vector2.Zero, copy.OffsetMin);
        Assert.Equal(Vector2.Zero, copy.OffsetMax);
        Assert.Equal(new Vector2(400, 300), copy.Size);
    }

    [Fact]
    public void A_path_without_a_template_fails_the_instantiation_and_makes_nothing()
    {
        using var game = new GameHost();
        var parent = new GameObject("Parent");
        var missing = new ResourcesTemplate("Templates/Test/Missing");
        // Reading the asset of an unknown path gives null without raising; only making a copy
        // throws, and it does so before anything is hung under the parent.
        Assert.Null(missing.Asset);
        var e = Assert.Throws<ArgumentException>(() => missing.InstantiateAsChild(parent.Transform));
        Assert.Contains("Templates/Test/Missing", e.Message);
        Assert.Equal(0, parent.Transform.ChildCount);
    }

    [Fact]
    public void The_template_is_looked_up_on_every_read()
    {
        using var game = new GameHost();
        RegisterTemplates();
        var reference = new ResourcesTemplate<Marker>("Templates/Test/Figure");
        var first = reference.Asset;
        // Registering under a path already in use replaces its factory, and a reference made
        // earlier sees the change at its next read.
        Templates.Register("Templates/Test/Figure", () => new GameObject("Other"));
        Assert.NotNull(first);
        Assert.NotSame(first, reference.Asset);
        Assert.Null(reference.InstantiateAsChild(new GameObject("Parent").Transform)); // the new one has no Marker
    }

    [Fact]
    public void An_anchor_keeps_its_copy_and_makes_a_new_one_after_the_copy_was_destroyed()
    {
        using var game = new GameHost();
        RegisterTemplates();
        var anchor = new GameObject("Anchor").AddComponent<ResourcesTemplateAnchor>();
        anchor.template = new ResourcesTemplate("Templates/Test/Figure");

        var first = anchor.GetOrCreateInstance();
        Assert.Same(first, anchor.GetOrCreateInstance());
        Assert.Same(first.GetComponent<Marker>(), anchor.GetOrCreateInstance<Marker>());
        Assert.Same(anchor.Transform, first.Transform.Parent);

        // No frame runs between this and the next call, so the anchor has to notice at once that
        // the copy it holds is dead; returning it unchecked would hand out a destroyed object.
        EngineObject.Destroy(first);
        var second = anchor.GetOrCreateInstance();
        Assert.NotSame(first, second);
        Assert.True(second.IsAlive);
        Assert.Same(second, anchor.Instance);
    }
}
