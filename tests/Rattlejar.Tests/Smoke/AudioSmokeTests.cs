using System.Globalization;
using System.Text.RegularExpressions;

namespace Rattlejar.Tests.Smoke;

/// <summary>
/// The game in a real window with the sound library writing its output to a wave file: the title music, silence
/// once the music is switched off, a round's effects, silence once the effects are switched off as well, and the
/// round's music when it is switched back on; nothing clips.
/// </summary>
public class AudioSmokeTests
{
    [SkippableFact]
    public void The_recording_holds_the_title_music_and_a_rounds_effects_and_the_switches_silence_what_they_switch()
    {
        var outDir = Path.Combine(Path.GetTempPath(), "rattlejar-audio-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(outDir);
        var wav = Path.Combine(outDir, "out.wav");
        var conf = Path.Combine(outDir, "alsoft.conf");
        File.WriteAllText(conf, "[general]\nchannels = stereo\nsample-type = int16\nfrequency = 44100\n\n[wave]\nfile = " + wav + "\n");
        var env = new Dictionary<string, string> { ["ALSOFT_DRIVERS"] = "wave", ["ALSOFT_CONF"] = conf };

        var result = WindowSession.RunWithEnvironment(TimeSpan.FromMinutes(2), "--smoke-audio", outDir, env);
        Assert.True(result.ExitCode == 0, "Audio smoke session failed:\n" + result.Output);
        Assert.True(File.Exists(wav), "No recording:\n" + result.Output);
        var marks = Regex.Matches(result.Output, @"Smoke audio: mark (\w+) ([0-9.]+)")
            .ToDictionary(m => m.Groups[1].Value, m => double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture));
        foreach (var name in new[] { "title", "stall", "music_off", "round_quiet", "effects", "sfx_off", "round_music", "end" })
            Assert.True(marks.ContainsKey(name), "No mark " + name + ":\n" + result.Output);

        var rec = WaveFile.Read(wav);
        var target = Environment.GetEnvironmentVariable("SMOKE_ARTIFACTS");
        if (!string.IsNullOrEmpty(target))
        {
            Directory.CreateDirectory(target);
            File.Copy(wav, Path.Combine(target, "audio-session.wav"), true);
        }

        var report = string.Join("\n", marks.Select(m => m.Key + " " + m.Value));
        // The music has faded in 0.5 s after the mark (0.2 s to its start, 0.3 s of fade, a tenth of a second in the
        // device's queue) and out as long after the switch; the windows leave room for a busy machine.
        Assert.True(rec.Rms(marks["title"] + 0.6, marks["music_off"]) > 0.01, "The title music is not in the recording\n" + report);
        Assert.True(rec.Peak(marks["music_off"] + 0.8, marks["round_quiet"] + 0.5) < 0.002, "Music switched off is still heard\n" + report);
        Assert.True(rec.Rms(marks["effects"], marks["effects"] + 1.2) > 0.02, "The round's effects are not in the recording\n" + report);
        Assert.True(rec.Peak(marks["sfx_off"], marks["round_music"]) < 0.002, "Effects switched off are still heard\n" + report);
        Assert.True(rec.Rms(marks["round_music"] + 0.6, marks["end"]) > 0.01, "The round's music did not come back\n" + report);
        Assert.Equal(0, rec.ClippedSamples);
        // Frames of 50 ms leave no gap: the title's music has no run of silence longer than 2 ms (a run within 2 steps
        // of zero: the library dithers its silence; a stall of 250 ms measured here gives a run of about 200 ms). The
        // game reports the longest wait between two top-ups of its queue over the title: the 50 ms frames and
        // whatever the machine added. Only a wait longer than the queue can leave a gap, and only a wait shorter than
        // it is what this checks (a machine that holds the game up for longer is not a 50 ms frame).
        var pump = Regex.Match(result.Output, @"longest pump interval ([0-9.]+) ms, queue ([0-9.]+) ms");
        Assert.True(pump.Success, "No pump report:\n" + result.Output);
        var interval = double.Parse(pump.Groups[1].Value, CultureInfo.InvariantCulture);
        var queue = double.Parse(pump.Groups[2].Value, CultureInfo.InvariantCulture);
        Assert.True(interval >= 50, "The stalls did not happen: " + interval + " ms");
        var gap = rec.LongestSilence(marks["title"] + 0.6, marks["music_off"]);
        if (interval < queue) Assert.True(gap < 0.002, $"A gap of {gap * 1000:0.0} ms in the music; longest wait {interval} ms, queue {queue} ms\n" + report);
    }
}

/// <summary>A 16-bit PCM wave file as the sound library writes it (plain or extensible format; a header whose data
/// size was never filled in reads to the end of the file).</summary>
public sealed class WaveFile
{
    private readonly short[] _samples;
    private readonly int _channels;
    private readonly int _rate;

    private WaveFile(short[] samples, int channels, int rate) => (_samples, _channels, _rate) = (samples, channels, rate);

    public static WaveFile Read(string path)
    {
        var b = File.ReadAllBytes(path);
        if (b.Length < 12 || BitConverter.ToUInt32(b, 0) != 0x46464952 || BitConverter.ToUInt32(b, 8) != 0x45564157)
            throw new InvalidDataException("Not a wave file: " + path);
        int channels = 0, rate = 0, bits = 0;
        var pos = 12;
        while (pos + 8 <= b.Length)
        {
            var id = System.Text.Encoding.ASCII.GetString(b, pos, 4);
            var size = BitConverter.ToUInt32(b, pos + 4);
            if (id == "fmt ")
            {
                channels = BitConverter.ToUInt16(b, pos + 10);
                rate = (int)BitConverter.ToUInt32(b, pos + 12);
                bits = BitConverter.ToUInt16(b, pos + 22);
            }
            else if (id == "data")
            {
                if (bits != 16) throw new InvalidDataException("Expected 16-bit samples, found " + bits);
                var len = size == 0 || pos + 8 + size > b.Length ? b.Length - pos - 8 : (int)size;
                var samples = new short[len / 2];
                Buffer.BlockCopy(b, pos + 8, samples, 0, samples.Length * 2);
                return new WaveFile(samples, channels, rate);
            }
            pos += 8 + (int)size + (int)(size & 1);
        }
        throw new InvalidDataException("No data in " + path);
    }

    /// <summary>Seconds of the longest run of samples within 2 steps of 0 on every channel.</summary>
    public double LongestSilence(double from, double to)
    {
        var s = Slice(from, to);
        int run = 0, longest = 0;
        for (var i = 0; i + _channels <= s.Count; i += _channels)
        {
            var zero = true;
            for (var c = 0; c < _channels; c++) zero &= Math.Abs((int)s[i + c]) <= 2;
            run = zero ? run + 1 : 0;
            longest = Math.Max(longest, run);
        }
        return longest / (double)_rate;
    }

    public int ClippedSamples => _samples.Count(s => s is >= 32767 or <= -32768);

    private ArraySegment<short> Slice(double from, double to)
    {
        var a = Math.Clamp((int)(from * _rate) * _channels, 0, _samples.Length);
        var z = Math.Clamp((int)(to * _rate) * _channels, a, _samples.Length);
        return new ArraySegment<short>(_samples, a, z - a);
    }

    public double Rms(double from, double to)
    {
        var s = Slice(from, to);
        return s.Count == 0 ? 0 : Math.Sqrt(s.Average(x => x / 32768.0 * (x / 32768.0)));
    }

    public double Peak(double from, double to)
    {
        var s = Slice(from, to);
        return s.Count == 0 ? 0 : s.Max(x => Math.Abs(x / 32768.0));
    }
}
