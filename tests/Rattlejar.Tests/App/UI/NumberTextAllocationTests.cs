using System.Globalization;
using System.Numerics;
using Rattlejar.App.UI;
using Rattlejar.Economy;
using Rattlejar.Engine;
using Rattlejar.Round;
using Rattlejar.Tests.Support;

namespace Rattlejar.Tests.App.UI;

/// <summary>
/// Changing numbers shown without a string per value: the score's roll (an outlined label with a mirrored copy under
/// it), a balance counting up in a currency meter (plain and "x{0}") and the bonus label each write their characters
/// into the label's own, laid out and drawn again, allocating nothing once each length has been met. The copy under a
/// face keeps characters of its own, never the face's buffer.
/// </summary>
public sealed class NumberTextAllocationTests : IDisposable
{
    private readonly GameHost _h = new();
    private readonly Canvas _canvas = GameHost.MakeCanvas();
    private readonly RecordingDrawContext _rec = new();

    public void Dispose() => _h.Dispose();

    private UIText Label(string name, float y)
    {
        var go = new GameObject(name, rectTransform: true);
        go.Transform.SetParent(_canvas.Transform, false);
        ((RectTransform)go.Transform).SizeDelta = new Vector2(900, 140);
        go.Transform.LocalPosition = new Vector3(0, y, 0);
        var t = go.AddComponent<UIText>();
        t.FontSize = 96f;
        t.WordWrap = false;
        return t;
    }

    private long Frames(int count, Action<int> perFrame)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < count; i++)
        {
            perFrame(i);
            _h.Step();
            _rec.Clear();
            RenderPipeline.Draw(_rec);
        }
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void A_rolling_score_a_counting_balance_and_the_bonus_allocate_nothing_per_value_and_a_made_string_does()
    {
        var face = Label("Score", 300);
        face.OutlineWidth = 6f;
        var under = Label("ScoreShadow", 300);
        var mirror = face.GameObject.AddComponent<OutlinedText>();
        mirror.text = face;
        mirror.innerText = under;
        var roll = face.GameObject.AddComponent<RollingNumberText>();
        roll.text = face;
        var balance = Label("Coins", 0).GameObject.AddComponent<CurrencyMeter>();
        balance.text = balance.GetComponent<UIText>();
        var reward = Label("Reward", -200).GameObject.AddComponent<CurrencyMeter>();
        reward.text = reward.GetComponent<UIText>();
        reward.quantityFormatString = "x{0}";
        var bonus = Label("Bonus", -400).GameObject.AddComponent<BonusScore>();
        bonus.scoreText = bonus.GetComponent<UIText>();

        roll.SetValue(0, snap: true);
        var shown = new HashSet<int>(256);
        void Play(int from, int to, int frames)
        {
            roll.SetValue(to);
            for (var i = 0; i < frames; i++)
            {
                var v = from + (to - from) * (i + 1) / frames;
                balance.SetQuantity(v);
                reward.SetQuantity(v / 7);
                bonus.ShowScore(v / 3);
                _h.Step();
                shown.Add(roll.Shown);
                _rec.Clear();
                RenderPipeline.Draw(_rec);
            }
        }
        // Warm-up: every length from one digit to seven, each label's buffers and the digits' measures met.
        for (var p = 1; p <= 1_000_000; p *= 10) Play(p, p * 9 + p / 2, 12);
        Play(9_876_543, 1, 60);
        shown.Clear();

        var before = GC.GetAllocatedBytesForCurrentThread();
        Play(1_000, 987_654, 40);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(shown.Count >= 20, $"the roll showed {shown.Count} values");
        Assert.Equal(0, allocated);
        // Each label shows, lays out and draws what it was last given.
        var expected = 987_654.ToString("N0", CultureInfo.CurrentCulture);
        Assert.Equal((expected, expected), (face.Text, under.Text));
        Assert.Equal(expected, face.GetLineText(0));
        Assert.Equal(expected.Length, under.CharacterCount);
        Assert.False(ReferenceEquals(face.Text, under.Text), "the copy must keep characters of its own");
        Assert.Equal("987654", balance.text!.GetLineText(0));
        Assert.Equal("x" + (987_654 / 7).ToString(CultureInfo.CurrentCulture), reward.text!.GetLineText(0));
        Assert.Equal("+" + 987_654 / 3, bonus.scoreText!.GetLineText(0));
        Assert.True(_rec.Outlines >= 1 && _rec.Texts >= 5, $"{_rec.Outlines} outlines, {_rec.Texts} texts: the labels must draw");

        // The probe sees a string made per value (the way the labels were written before).
        var made = Frames(40, i => balance.text!.Text = (123_456 + i).ToString("N0", CultureInfo.CurrentCulture));
        Assert.True(made >= 40 * 30, $"{made} bytes for 40 made strings");
    }

    [Fact]
    public void A_text_written_over_in_place_lays_out_again_and_a_copy_taken_before_keeps_its_characters()
    {
        var t = Label("Count", 0);
        t.SetNumber(1234);
        _h.Step();
        var first = t.Text;
        var widthBefore = t.PreferredWidth;
        var version = t.TextVersion;
        var kept = new string(first.AsSpan()); // a copy, as a reader who keeps the text must take

        t.SetNumber(9999);   // same length: the same buffer, written over
        Assert.True(ReferenceEquals(first, t.Text));
        Assert.Equal(9_999.ToString("N0", CultureInfo.CurrentCulture), t.GetLineText(0));
        Assert.Equal(1_234.ToString("N0", CultureInfo.CurrentCulture), kept);
        Assert.True(t.TextVersion > version);
        Assert.Equal(t.Text, string.Concat(t.CharacterQuads.Select(q => q.Glyph))); // laid out again

        t.SetText("iiiii");
        widthBefore = t.PreferredWidth;
        t.SetText("WWWWW"); // the same length again: measured again
        Assert.True(t.PreferredWidth > widthBefore * 1.5f, $"{t.PreferredWidth} against {widthBefore}");
        t.SetNumber(9999);

        var v = t.TextVersion;
        t.SetNumber(9999);   // the same characters: nothing changes
        t.SetText(kept.Replace('1', '9').Replace('2', '9').Replace('3', '9').Replace('4', '9'));
        Assert.Equal(v, t.TextVersion);

        t.Text = "plain";     // an ordinary string replaces the buffer; the buffer is not written by it
        Assert.Equal("plain", t.GetLineText(0));
        t.SetText("-7");
        Assert.Equal(("-7", 2), (t.Text, t.CharacterCount));
        t.SetText(new string('8', UIText.MaxBufferedLength + 2)); // longer than buffered: made as a string
        Assert.Equal(UIText.MaxBufferedLength + 2, t.VisibleText.Length);
        t.SetText("");
        Assert.Equal(("", 0), (t.Text, t.CharacterCount));
    }
}
