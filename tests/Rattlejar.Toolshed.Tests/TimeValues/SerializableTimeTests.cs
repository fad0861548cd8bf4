/*
 * Pins the JSON form of SerializableDateTime and SerializableTimeSpan and what is read back from
 * it, including empty, absent, unparsable and offset text. The tests pass a Holder through
 * JsonContract, since the text is written on saving and parsed on loading.
 */
using Rattlejar.Engine;

namespace Rattlejar.Toolshed.Tests.TimeValues;

public class SerializableTimeTests
{
    /// <summary>
    /// The values are public fields, not properties, so assigning h.when.Time changes the stored
    /// value in place.
    /// </summary>
    public sealed class Holder
    {
        public SerializableDateTime when;
        public SerializableTimeSpan span;
    }

    [Fact]
    public void Utc_time_saves_seven_fraction_digits_and_z_and_reads_back_the_same_instant()
    {
        // A tick is 100 ns, so 1234567 ticks add 0.1234567 s and need all seven fraction digits;
        // fewer would lose the exact instant.
        var utc = new DateTime(2026, 12, 27, 13, 58, 39, DateTimeKind.Utc).AddTicks(1234567);
        var json = JsonContract.ToJson(new Holder { when = utc, span = TimeSpan.FromSeconds(1) });

        Assert.Equal("{\"when\":{\"timeString\":\"2026-12-27T13:58:39.1234567Z\"},\"span\":{\"_spanTicks\":10000000}}", json);

        var back = JsonContract.FromJson<Holder>(json)!;
        Assert.True(back.when.IsValid);
        Assert.Equal(utc.Ticks, back.when.Time.Ticks);
        // DateTime equality compares ticks and ignores Kind, so the kind needs its own check.
        Assert.Equal(DateTimeKind.Utc, back.when.Time.Kind);
        Assert.Equal(TimeSpan.FromSeconds(1), back.span.Time);
    }

    [Fact]
    public void Default_value_saves_an_empty_text()
    {
        Assert.Equal("{\"when\":{\"timeString\":\"\"},\"span\":{\"_spanTicks\":0}}", JsonContract.ToJson(new Holder()));
    }

    /// <summary>
    /// The first three rows cover empty text, a missing text and a missing object; the last is a
    /// real date, which shows that IsValid can also be true.
    /// </summary>
    [Theory]
    [InlineData("{\"when\":{\"timeString\":\"\"}}", false)]
    [InlineData("{\"when\":{}}", false)]
    [InlineData("{}", false)]
    [InlineData("{\"when\":{\"timeString\":\"2021-05-10T00:00:00.0000000Z\"}}", true)]
    public void Empty_or_absent_text_reads_as_not_valid_and_zero(string json, bool valid)
    {
        var h = JsonContract.FromJson<Holder>(json)!;
        Assert.Equal(valid, h.when.IsValid);
        if (!valid)
        {
            Assert.Equal(default, (DateTime)h.when);
            Assert.Equal("{\"timeString\":\"\"}", JsonContract.ToJson(h.when));
        }
    }

    [Fact]
    public void Unparsable_text_logs_the_error_and_reads_as_not_valid()
    {
        using var host = new HeadlessHost();
        using var log = Log.Capture();
        var h = JsonContract.FromJson<Holder>("{\"when\":{\"timeString\":\"yesterday-ish\"}}")!;
        Assert.False(h.when.IsValid);
        Assert.True(log.Has(LogLevel.Error, "Couldn't parse saved DateTime: yesterday-ish"));
    }

    [Fact]
    public void A_text_with_an_offset_reads_as_that_instant_in_utc()
    {
        // 02:00 at an offset of +02:00 is 00:00 UTC on the same day.
        var h = JsonContract.FromJson<Holder>("{\"when\":{\"timeString\":\"2026-01-01T02:00:00.0000000+02:00\"}}")!;
        Assert.Equal(new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc), h.when.Time);
        Assert.Equal(DateTimeKind.Utc, h.when.Time.Kind);
    }

    [Fact]
    public void Writing_time_marks_it_valid_and_the_text_follows_at_the_next_save()
    {
        var h = new Holder();
        h.when.Time = new DateTime(2030, 6, 1, 0, 0, 0, DateTimeKind.Utc);
        Assert.True(h.when.IsValid);
        Assert.Contains("2030-06-01T00:00:00.0000000Z", JsonContract.ToJson(h));
    }
}
