/*
 * Compares the render registry's kept order with a fresh sort, after random changes and after a
 * few chosen ones. The order goes by sorting layer, then sorting order, then sequence, which
 * settles ties. Because the reference sort starts from the registry's own list, it proves the
 * order only; a separate count of active renderers proves that none is missing or left over.
 */
using Rattlejar.Engine;

namespace Rattlejar.Engine.Tests.Rendering;

/// <summary>The world's draw order is sorted again only when it can have changed; what it hands out must always be
/// the order a full sort would give.</summary>
public class DrawOrderCacheTests
{
    private static List<Renderer> FullSort() =>
        RenderRegistry.Sorted().OrderBy(r => r.SortingLayerIndex).ThenBy(r => r.SortingOrder).ThenBy(r => r.Sequence).ToList();

    [Fact]
    public void The_kept_order_equals_a_full_sort_through_enables_disables_and_changes_of_layer_and_order()
    {
        using var host = new HeadlessHost();
        SortingLayers.Define("Back", "Default", "Front");
        var layers = new[] { "Back", "Default", "Front", "Unknown" };
        // A fixed seed repeats the same steps on each run, so a failure can be reproduced.
        var random = new Random(1234);
        var renderers = new List<SpriteRenderer>();
        for (var i = 0; i < 40; i++)
        {
            var r = new GameObject("R" + i).AddComponent<SpriteRenderer>();
            // Seven orders and four layer names give 28 pairs for 40 renderers, so some must tie
            // and fall back on sequence.
            r.SortingOrder = random.Next(-3, 4);
            r.SortingLayerName = layers[random.Next(layers.Length)];
            renderers.Add(r);
        }
        Assert.Equal(FullSort(), RenderRegistry.Sorted());
        for (var step = 0; step < 400; step++)
        {
            var r = renderers[random.Next(renderers.Count)];
            switch (random.Next(4))
            {
                case 0: r.SortingOrder = random.Next(-3, 4); break;
                case 1: r.SortingLayerName = layers[random.Next(layers.Length)]; break;
                case 2: r.Enabled = !r.Enabled; break;
                default: r.GameObject.SetActive(!r.GameObject.ActiveSelf); break;
            }
            // Copied first, since FullSort asks the registry again.
            var kept = RenderRegistry.Sorted().ToList();
            Assert.Equal(FullSort(), kept);
            Assert.Equal(renderers.Count(x => x.IsActiveAndEnabled), kept.Count);
        }
    }

    [Fact]
    public void A_change_of_order_redraws_in_the_new_order_and_an_unchanged_frame_keeps_it()
    {
        using var host = new HeadlessHost();
        var a = new GameObject("A").AddComponent<SpriteRenderer>();
        var b = new GameObject("B").AddComponent<SpriteRenderer>();
        // Both start on the same layer and order, so the one made first comes first.
        Assert.Equal(new Renderer[] { a, b }, RenderRegistry.Sorted());
        a.SortingOrder = 1;
        Assert.Equal(new Renderer[] { b, a }, RenderRegistry.Sorted());
        // Asked again with nothing changed between, so a kept list must come back just the same.
        Assert.Equal(new Renderer[] { b, a }, RenderRegistry.Sorted());
        b.SortingLayerName = "Nowhere"; // unknown layers draw with "Default": the order stays
        Assert.Equal(new Renderer[] { b, a }, RenderRegistry.Sorted());
        b.SortingOrder = 2;
        Assert.Equal(new Renderer[] { a, b }, RenderRegistry.Sorted());
    }
}
