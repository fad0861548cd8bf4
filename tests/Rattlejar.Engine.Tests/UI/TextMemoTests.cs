using System.Numerics;
using Rattlejar.Engine;

namespace Rattlejar.Engine.Tests.UI;

/// <summary>
/// A label drawn as in the last frame has the context copy what its text calls came to then (see
/// <see cref="IDrawContext.ReplayText"/>); anything that changes what it would draw has it make the calls again. Each
/// frame a context that copies is compared with one that never does (the calls as made afresh).
/// </summary>
public class TextMemoTests
{
    /// <summary>Records text and outline calls; with <see cref="Keeps"/>, keeps each memo's calls and copies them back
    /// as the same calls on a replay, as the window's glyph cache does.</summary>
    private sealed class MemoContext : IDrawContext
    {
        public readonly record struct Call(string Kind, Font Font, string Text, float Size, float Raster, Vector2 At, float Outline, Color Color, float Rotation);

        public bool Keeps = true;
        public readonly List<Call> Calls = new();
        public int Replays;
        private readonly Dictionary<TextDrawMemo, List<Call>> _kept = new();
        private List<Call>? _open;

        private void Add(Call c)
        {
            var own = new Call(c.Kind, c.Font, new string(c.Text.AsSpan()), c.Size, c.Raster, c.At, c.Outline, c.Color, c.Rotation);
            Calls.Add(own);
            _open?.Add(own);
        }

        public void DrawQuad(Texture? texture, in DrawVertex bl, in DrawVertex tl, in DrawVertex tr, in DrawVertex br) { }
        public void DrawTriangles(Texture? texture, ReadOnlySpan<DrawVertex> vertices, ReadOnlySpan<int> indices) { }
        public void SetClip(Rect? screenRect) { }

        public void DrawText(Font font, string text, float pixelSize, Vector2 topLeft, Color color, float rotationDegrees = 0) =>
            Add(new Call("text", font, text, pixelSize, pixelSize, topLeft, 0f, color, rotationDegrees));

        public void DrawText(Font font, string text, float pixelSize, float rasterSize, Vector2 topLeft, Color color, float rotationDegrees) =>
            Add(new Call("text", font, text, pixelSize, rasterSize, topLeft, 0f, color, rotationDegrees));

        public void DrawTextOutline(Font font, string text, float pixelSize, float rasterSize, Vector2 topLeft, float outlinePx, Color color, float rotationDegrees) =>
            Add(new Call("outline", font, text, pixelSize, rasterSize, topLeft, outlinePx, color, rotationDegrees));

        /// <summary>What each memo began with said about keeping, in order.</summary>
        public readonly List<bool> KeepAsked = new();

        public void BeginTextMemo(TextDrawMemo memo, bool keep)
        {
            _kept.Remove(memo);
            KeepAsked.Add(keep);
            if (Keeps && keep) _open = new List<Call>();
        }

        public void EndTextMemo(TextDrawMemo memo, bool complete)
        {
            if (_open is not null && complete) _kept[memo] = _open;
            _open = null;
        }

        public bool ReplayText(TextDrawMemo memo)
        {
            if (!Keeps || !_kept.TryGetValue(memo, out var calls)) return false;
            Replays++;
            Calls.AddRange(calls);
            return true;
        }
    }

    private sealed class Scene
    {
        public required Canvas Canvas;
        public required RectTransform Panel;
        public required CanvasGroup Group;
        public required UIText Label;
        public required UIText Plain;
    }

    /// <summary>A canvas with a panel under a canvas group holding an outlined, shadowed label, and a plain label
    /// beside it.</summary>
    private static Scene Build()
    {
        var canvas = UIFixture.MakeCanvas();
        var panel = UIFixture.Rect(canvas.Transform, "Panel", new Vector2(-40, 30), new Vector2(400, 200));
        var group = panel.GameObject.AddComponent<CanvasGroup>();
        var label = UIFixture.Text(panel, "Label", "Score 120", new Vector2(10, 5), new Vector2(300, 60));
        label.OutlineWidth = 3f;
        label.OutlineColor = new Color(0.2f, 0.1f, 0.05f, 1f);
        label.ShadowColor = new Color(0f, 0f, 0f, 0.5f);
        label.ShadowOffset = new Vector2(2f, -3f);
        label.Color = new Color(1f, 0.8f, 0.3f, 1f);
        var plain = UIFixture.Text(canvas.Transform, "Plain", "Moves 4", new Vector2(0, -150), new Vector2(300, 60));
        return new Scene { Canvas = canvas, Panel = panel, Group = group, Label = label, Plain = plain };
    }

    /// <summary>One frame drawn both ways; the calls of the copying context must be those made afresh.</summary>
    private static void AssertFrame(HeadlessHost host, MemoContext cached, string what)
    {
        host.Step();
        cached.Calls.Clear();
        RenderPipeline.Draw(cached);
        var reference = new MemoContext { Keeps = false };
        RenderPipeline.Draw(reference);
        Assert.True(reference.Calls.SequenceEqual(cached.Calls),
            $"after {what}: copied\n  {string.Join("\n  ", cached.Calls)}\nafresh\n  {string.Join("\n  ", reference.Calls)}");
    }

    public static TheoryData<string> Changes => new()
    {
        "text", "text written in place", "number", "colour", "tint", "outline colour", "outline width", "shadow colour",
        "shadow offset", "font size", "bold", "alignment", "rect size", "position", "parent moved", "parent scaled",
        "parent turned", "group alpha", "group alpha to zero", "label disabled", "parent inactive", "canvas scale",
        "rich text colour",
    };

    private static void Apply(string change, Scene s, HeadlessHost host)
    {
        var label = s.Label;
        switch (change)
        {
            case "text": label.Text = "Score 125"; break;
            case "text written in place": label.SetText("Score 1".AsSpan()); label.SetText("Score 9".AsSpan()); break;
            case "number": label.SetNumber(130, prefix: "Score "); break;
            case "colour": label.Color = new Color(0.5f, 1f, 0.3f, 1f); break;
            case "tint": label.TintColor = new Color(0.9f, 0.9f, 0.9f, 0.8f); break;
            case "outline colour": label.OutlineColor = new Color(0.3f, 0.1f, 0.05f, 1f); break;
            case "outline width": label.OutlineWidth = 4f; break;
            case "shadow colour": label.ShadowColor = new Color(0f, 0f, 0.2f, 0.5f); break;
            case "shadow offset": label.ShadowOffset = new Vector2(2f, -4f); break;
            case "font size": label.FontSize = 30f; break;
            case "bold": label.Bold = true; break;
            case "alignment": label.Alignment = TextAnchor.MiddleCenter; break;
            case "rect size": label.RectTransform.SizeDelta = new Vector2(320, 60); break;
            case "position": label.RectTransform.AnchoredPosition += new Vector2(0.25f, 0f); break;
            case "parent moved": s.Panel.AnchoredPosition += new Vector2(0f, 1f); break;
            case "parent scaled": s.Panel.LocalScale = new Vector3(1.1f, 1.1f, 1f); break;
            case "parent turned": s.Panel.LocalRotation = 5f; break;
            case "group alpha": s.Group.Alpha = 0.6f; break;
            case "group alpha to zero": s.Group.Alpha = 0f; break;
            case "label disabled": label.Enabled = false; break;
            case "parent inactive": s.Panel.GameObject.SetActive(false); break;
            case "canvas scale": host.SetScreenSize(1280, 2000); break;
            case "rich text colour": label.Text = "Score <color=#FF0000>120</color>"; break;
            default: throw new ArgumentException(change);
        }
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_to_a_label_or_above_it_shows_in_the_next_frame_and_after_it(string change)
    {
        using var host = new HeadlessHost();
        var s = Build();
        var cached = new MemoContext();
        AssertFrame(host, cached, "the first frame");
        AssertFrame(host, cached, "a frame with nothing changed");
        Assert.True(cached.Replays >= 2, "labels standing still are copied");

        Apply(change, s, host);
        AssertFrame(host, cached, change);
        // And the frames after it are copied from the new drawing, not the old.
        var before = cached.Replays;
        AssertFrame(host, cached, change + ", a frame later");
        AssertFrame(host, cached, change + ", two frames later");
        Assert.True(cached.Replays > before, "the changed label is copied again once it stands still");
    }

    [Fact]
    public void A_label_shown_again_after_being_hidden_draws_as_it_is_now()
    {
        using var host = new HeadlessHost();
        var s = Build();
        var cached = new MemoContext();
        AssertFrame(host, cached, "the first frame");
        s.Panel.GameObject.SetActive(false);
        AssertFrame(host, cached, "hidden");
        s.Label.Text = "Score 999";
        s.Panel.AnchoredPosition += new Vector2(5f, 0f);
        AssertFrame(host, cached, "changed while hidden");
        s.Panel.GameObject.SetActive(true);
        AssertFrame(host, cached, "shown again");
        AssertFrame(host, cached, "shown again, a frame later");
    }

    [Fact]
    public void Moved_characters_are_never_copied_from_a_memo()
    {
        using var host = new HeadlessHost();
        var s = Build();
        var cached = new MemoContext();
        AssertFrame(host, cached, "the first frame");
        var quads = s.Label.CharacterQuads;
        var q = quads[0];
        q.TopLeft += new Vector2(0f, 4f);
        quads[0] = q;
        s.Label.MarkCharacterQuadsChanged();
        var before = cached.Replays;
        AssertFrame(host, cached, "a character moved");
        AssertFrame(host, cached, "a character moved, a frame later");
        // Only the plain label is copied: the moved one draws glyph by glyph each frame.
        Assert.Equal(before + 2, cached.Replays);
    }

    [Fact]
    public void A_label_drawn_differently_frame_after_frame_is_not_kept_until_it_stands_still()
    {
        using var host = new HeadlessHost();
        var s = Build();
        s.Plain.GameObject.SetActive(false);
        var cached = new MemoContext();
        // Drawn into the one context only: which drawings differ is the label's own record of its last drawing.
        void Frame() { host.Step(); RenderPipeline.Draw(cached); }
        Frame();
        Assert.Equal(new[] { true }, cached.KeepAsked);
        for (var i = 0; i < 3; i++)
        {
            s.Label.RectTransform.AnchoredPosition += new Vector2(0f, 2f);
            Frame();
        }
        // The first move may still be a jump to a place it stays at; the ones after it are passing.
        Assert.Equal(new[] { true, true, false, false }, cached.KeepAsked);
        var replays = cached.Replays;
        Frame();
        Frame();
        Assert.Equal(new[] { true, true, false, false, true }, cached.KeepAsked);
        Assert.Equal(replays + 1, cached.Replays);
    }
}
