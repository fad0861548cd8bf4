using Rattlejar.Engine;

namespace Rattlejar.Engine.Tests.Audio;

/// <summary>Clips keep 16-bit samples: what goes in comes back within half a step, full scale and beyond is clipped,
/// and a clip plays exactly the stored level.</summary>
public sealed class AudioClipTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    public static TheoryData<float, float> Samples => new()
    {
        { 0f, 0f },
        { 0.25f, 0.25f },
        { -0.5f, -0.5f },
        { -1f, -1f },
        // Full scale positive is one step short of 1; beyond either end is clipped.
        { 1f, 32767f / 32768f },
        { 3f, 32767f / 32768f },
        { -7f, -1f },
        { float.NaN, 0f },
        { float.PositiveInfinity, 32767f / 32768f },
    };

    [Theory]
    [MemberData(nameof(Samples))]
    public void A_sample_is_stored_in_sixteen_bits_and_clipped_to_full_scale(float input, float expected)
    {
        var clip = new AudioClip("one", new[] { input });
        Assert.Equal(expected, clip.GetData()[0]);
    }

    [Fact]
    public void Any_sample_in_range_comes_back_within_half_a_step()
    {
        var random = new Random(7);
        var data = Enumerable.Range(0, 4096).Select(_ => (float)(random.NextDouble() * 2 - 1)).ToArray();
        var back = new AudioClip("noise", data, channels: 2).GetData();
        Assert.Equal(data.Length, back.Length);
        for (var i = 0; i < data.Length; i++) Assert.InRange(back[i] - data[i], -0.5f / 32768f, 0.5f / 32768f);
    }

    [Fact]
    public void A_clip_sounds_at_its_stored_level()
    {
        var rec = new AudioRecorder(2);
        var source = new GameObject("Source").AddComponent<AudioSource>();
        source.Clip = new AudioClip("level", Enumerable.Repeat(0.3f, 2000).ToArray());
        var stored = source.Clip.GetData()[0];
        source.Play();
        rec.RecordFrames(1000);
        var peak = 0f;
        foreach (var v in rec.Recording) peak = MathF.Max(peak, v);
        Assert.Equal(stored, peak, 6);
        Assert.NotEqual(0.3f, stored);
    }
}
