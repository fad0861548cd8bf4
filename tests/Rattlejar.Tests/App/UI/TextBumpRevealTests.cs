/*
 * Checks that the reveal grows a label's characters from nothing, one after another, and leaves
 * them in their laid-out shape however it ends. Fixture records the character quads before the
 * reveal component exists, and AssertWhole compares the current quads with that record by size,
 * centre and tilt. Activating the label is what starts a reveal; the tests then step the host to a
 * chosen moment.
 */
using System.Numerics;
using Rattlejar.App.UI;
using Rattlejar.Engine;
using Rattlejar.Tests.Support;

namespace Rattlejar.Tests.App.UI;

public sealed class TextBumpRevealTests
{
    private sealed class Fixture : IDisposable
    {
        public readonly GameHost Game = new();
        public readonly UIText Text;
        public readonly TextBumpReveal Reveal;
        /// <summary>
        /// The quads as laid out before any reveal has touched them, and so the yardstick for each
        /// later comparison.
        /// </summary>
        public readonly List<UIText.CharQuad> Laid;

        public Fixture(string text)
        {
            var canvas = GameHost.MakeCanvas();
            var go = new GameObject("Label", canvas.Transform, rectTransform: true);
            go.RectTransform!.SizeDelta = new Vector2(900f, 200f);
            Text = go.AddComponent<UIText>();
            Text.Text = text;
            Text.FontSize = 100f;
            Text.ForceMeshUpdate();
            Laid = Text.CharacterQuads.ToList();
            // Made inactive before the reveal is added, so nothing starts until a test activates
            // the label, by which time Reveal.text is set.
            go.SetActive(false);
            Reveal = go.AddComponent<TextBumpReveal>();
            Reveal.text = Text;
        }

        public void Dispose() => Game.Dispose();
    }

    private static Vector2 Centre(UIText.CharQuad q) => (q.TopLeft + q.BottomRight) * 0.5f;
    /// <summary>
    /// The diagonal changes with scale but not with a move or a turn, so size can be checked apart
    /// from tilt.
    /// </summary>
    private static float Size(UIText.CharQuad q) => Vector2.Distance(q.TopLeft, q.BottomRight);
    /// <summary>
    /// Takes the angle between the two top edges from their cross and dot products, so neither
    /// needs normalising. With edges (10, 10) and (10, 0) the cross is -100 and the dot 100, which
    /// gives -45 degrees and, made absolute, 45.
    /// </summary>
    private static float Tilt(UIText.CharQuad q, UIText.CharQuad laid)
    {
        var a = q.TopRight - q.TopLeft;
        var b = laid.TopRight - laid.TopLeft;
        return MathF.Abs(MathF.Atan2(a.X * b.Y - a.Y * b.X, Vector2.Dot(a, b))) * Mathf.Rad2Deg;
    }

    /// <summary>Every character whole: its laid-out size about its laid-out centre, tilted at most the largest jaunt.</summary>
    private static void AssertWhole(Fixture f)
    {
        var quads = f.Text.CharacterQuads;
        Assert.Equal(f.Laid.Count, quads.Count);
        for (var i = 0; i < quads.Count; i++)
        {
            Assert.Equal(Size(f.Laid[i]), Size(quads[i]), 2);
            Assert.True(Vector2.Distance(Centre(f.Laid[i]), Centre(quads[i])) < 0.01f, "char " + i + " moved");
            Assert.True(Tilt(quads[i], f.Laid[i]) <= f.Reveal.maxJauntAngle + 0.01f, "char " + i + " tilted too far");
        }
    }

    [Fact]
    public void Characters_start_hidden_grow_one_after_another_and_repeated_reveals_keep_their_shape()
    {
        using var f = new Fixture("Loading...");
        Assert.True(f.Laid.Count >= 10);
        f.Text.GameObject.SetActive(true);
        // No frame has run since activation, so the characters must be hidden at once; otherwise
        // the full text would flash up first.
        foreach (var q in f.Text.CharacterQuads) Assert.True(Size(q) < 1e-3f);
        f.Game.Host.StepSeconds(0.1f);
        var sizes = f.Text.CharacterQuads.Select(Size).ToList();
        Assert.True(sizes[0] > sizes[^1], "the first character grows before the last");
        f.Game.Host.StepSeconds(1f);
        AssertWhole(f);
        Assert.False(f.Reveal.IsRevealing);

        // Each run has to work from the laid-out shape. If it started from the quads the last run
        // left, small errors in size or tilt would add up over five rounds.
        for (var i = 0; i < 5; i++)
        {
            f.Reveal.AnimateIn();
            f.Game.Host.StepSeconds(1f);
        }
        AssertWhole(f);
    }

    [Fact]
    public void A_reveal_stopped_early_leaves_every_character_whole()
    {
        using var f = new Fixture("Loading...");
        f.Text.GameObject.SetActive(true);
        f.Game.Host.StepSeconds(0.05f);
        Assert.True(f.Reveal.IsRevealing);
        // The tweens go before the reveal has finished, yet a single further frame must find the
        // text restored and the reveal no longer running.
        Tweens.KillAll(); // as a scene load does
        f.Game.Host.Step();
        AssertWhole(f);
        Assert.False(f.Reveal.IsRevealing);
    }

    [Fact]
    public void An_empty_text_starts_no_tween()
    {
        using var f = new Fixture("");
        // Counted before activation, since that is when a reveal would start. The comparison is
        // with this count, not zero, so other running tweens do not matter.
        var before = Tweens.Count;
        f.Text.GameObject.SetActive(true);
        Assert.Equal(before, Tweens.Count);
        Assert.False(f.Reveal.IsRevealing);
    }
}
