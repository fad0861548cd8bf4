/*
 * Measures the managed memory that UI frames allocate and requires it to be exactly zero, both for
 * a screen standing still and for a list being dragged. BuildScreen makes a varied screen, and a
 * warm-up run comes before each measurement so that one-time buffers are not counted. The measured
 * frames then step the host and draw into a reused recording context. Checks on what was drawn, or
 * how far the list moved, make sure that zero does not come from a screen doing nothing.
 */
using System.Numerics;
using Rattlejar.Engine;

namespace Rattlejar.Engine.Tests.UI;

public class UIAllocationTests
{
    /// <summary>A screen of panels, icons, labels, buttons, a toggle, a slider and a scroll list with a layout group.</summary>
    private static List<UIText> BuildScreen()
    {
        // Ends up with 23 entries: 12 button labels, 10 list rows and the title. The caller
        // changes them to force relayouts.
        var texts = new List<UIText>();
        var canvas = UIFixture.MakeCanvas("Screen");
        var overlay = UIFixture.MakeCanvas("Overlay", sortingOrder: 5);
        var sprite = UIFixture.SlicedSprite();
        var panel = UIFixture.Image(canvas.Transform, "Panel", Vector2.Zero, new Vector2(1000, 1800));
        panel.Sprite = sprite; panel.Type = ImageType.Sliced;
        panel.GameObject.AddComponent<CanvasGroup>().Alpha = 0.9f;
        for (var i = 0; i < 12; i++)
        {
            // Two columns at x -250 and 250, with rows 120 apart: button 0 sits at (-250, 700) and
            // button 11 at (250, 100).
            var (b, _) = UIFixture.Button(panel.Transform, "Button" + i, new Vector2(-250 + 500 * (i % 2), 700 - 120 * (i / 2)), new Vector2(400, 100));
            var img = b.GetComponent<Image>()!;
            img.Sprite = sprite; img.Type = ImageType.Sliced;
            texts.Add(UIFixture.Text(b.Transform, "Label", "Button <color=#FFCC00>" + i + "</color>", Vector2.Zero, new Vector2(380, 80)));
            texts[^1].Alignment = TextAnchor.MiddleCenter;
        }
        for (var i = 0; i < 8; i++)
        {
            // Eight icons from x -420 to 420, with fill amounts rising from 0.1 to 0.8, so each
            // draws a different radial shape.
            var icon = UIFixture.Image(panel.Transform, "Icon" + i, new Vector2(-420 + 120 * i, -100), new Vector2(100, 100));
            icon.Type = ImageType.Filled; icon.FillMethod = FillMethod.Radial360; icon.FillAmount = 0.1f * (i + 1);
        }
        var view = UIFixture.Image(panel.Transform, "List", new Vector2(0, -500), new Vector2(900, 600));
        view.GameObject.AddComponent<RectMask>();
        view.GameObject.AddComponent<ScrollRect>();
        var content = UIFixture.Rect(view.Transform, "Content", Vector2.Zero, new Vector2(900, 10));
        var column = content.GameObject.AddComponent<VerticalLayoutGroup>();
        column.ChildControlWidth = true; column.ChildForceExpandHeight = false; column.Spacing = 8;
        // Replaces the starting height of 10 with the preferred height of the column, which
        // depends on the rows added below.
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        view.GetComponent<ScrollRect>()!.Content = content;
        for (var i = 0; i < 10; i++)
        {
            var row = UIFixture.Text(content, "Row" + i, "Row number " + i + " with a longer label that wraps", Vector2.Zero, new Vector2(900, 90));
            texts.Add(row);
        }
        var toggleImg = UIFixture.Image(overlay.Transform, "Toggle", new Vector2(0, 800), new Vector2(80, 80));
        toggleImg.GameObject.AddComponent<Toggle>().Graphic = UIFixture.Image(toggleImg.Transform, "Check", Vector2.Zero, new Vector2(50, 50));
        var sliderBg = UIFixture.Image(overlay.Transform, "Slider", new Vector2(0, 700), new Vector2(600, 40));
        var slider = sliderBg.GameObject.AddComponent<Slider>();
        var fill = UIFixture.Image(sliderBg.Transform, "Fill", Vector2.Zero, Vector2.Zero);
        slider.FillRect = fill.RectTransform;
        slider.Value = 0.4f;
        texts.Add(UIFixture.Text(overlay.Transform, "Title", "Static title", new Vector2(0, 900), new Vector2(800, 100), 64));
        return texts;
    }

    /// <summary>
    /// Returns the bytes allocated over the given frames. The counter covers the calling thread
    /// only, so work on other threads does not disturb it, and garbage collections do not lower it.
    /// </summary>
    private static long Run(HeadlessHost host, RecordingDrawContext rec, int frames, Action<int>? perFrame = null)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
        {
            perFrame?.Invoke(i);
            host.Step();
            // Cleared before each draw, so after the run the context holds the last frame alone.
            rec.Clear();
            RenderPipeline.Draw(rec);
        }
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void A_static_screen_allocates_nothing_per_frame_including_drawing()
    {
        using var host = new HeadlessHost();
        var texts = BuildScreen();
        var rec = new RecordingDrawContext();
        Run(host, rec, 30); // warm-up: layouts, first draws, lazily made buffers
        Assert.True(rec.Triangles > 100 && rec.Texts > 20, $"{rec.Triangles} triangles, {rec.Texts} texts: the screen must draw");
        // Taken after the warm-up; an unchanged count later shows that the measured frames did no
        // layout work.
        var rebuilds = LayoutRebuilder.RebuildCount;

        var allocated = Run(host, rec, 300);
        Assert.Equal(0, allocated);
        Assert.Equal(rebuilds, LayoutRebuilder.RebuildCount);

        // Positive control: texts that change every frame are laid out again, which does allocate.
        var changing = Run(host, rec, 30, i => texts[i % texts.Count].Text = i % 2 == 0 ? "changed" : "again");
        // The 30 frames go through the 23 texts once and return to the first seven. As 23 is odd,
        // those get the other word (the first text is "changed" at 0 and "again" at 23), so every
        // assignment is a real change. The words are literals and the callback is made before the
        // counter is read, so neither adds to the figure.
        Assert.True(changing > 0, "the measurement must see the allocations of a relayout");
    }

    [Fact]
    public void Dragging_a_scroll_view_allocates_nothing_per_frame()
    {
        using var host = new HeadlessHost();
        BuildScreen();
        var list = GameObject.Find("List")!.GetComponent<ScrollRect>()!;
        // Lets the content follow the pointer past its ends, so the long drag is not held back.
        list.MovementType = ScrollMovement.Unrestricted;
        var p = RectTransformUtility.ScreenCenter(list.GameObject.RectTransform!);
        var rec = new RecordingDrawContext();
        // Never released, so all the frames below belong to one drag.
        host.PointerDown(p);
        host.Step();
        // Warm-up that also starts the drag, moving the pointer 60 pixels in all.
        for (var i = 0; i < 30; i++) { p.Y += 2f; host.PointerMove(p); host.Step(); RenderPipeline.Draw(rec); }
        Assert.True(list.IsDragging);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 300; i++) { p.Y += 1f; host.PointerMove(p); host.Step(); rec.Clear(); RenderPipeline.Draw(rec); }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The measured frames add 300 pixels to the first 60. Content this far along shows that
        // the list kept moving while nothing was allocated.
        Assert.True(list.Content!.AnchoredPosition.Y > 300f);
    }
}
