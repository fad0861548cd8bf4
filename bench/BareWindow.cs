using System.Diagnostics;
using System.Globalization;
using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Rattlejar.Engine;
using XColor = Microsoft.Xna.Framework.Color;
using XVector2 = Microsoft.Xna.Framework.Vector2;
using static Rattlejar.Bench.BenchStats;

namespace Rattlejar.Bench;

/// <summary>
/// The anchor of the window figures: a bare MonoGame window of the game's size (540×960) drawing moving sprites (60
/// unless told) and a few lines of text, nothing else. The sprites come from two textures, half from each, in two
/// runs, and the text from the font's atlas, as a frame drawing a board and its labels would. With "--first-frame" it
/// prints <see cref="WindowBench.FirstFrameLine"/> once its first frame has been drawn and quits; with "--frames N
/// [--sprites S]" it draws N frames and prints the update and draw CPU time per frame (measured as the game's host
/// measures it: from the start of the update to the end of the draw), and its working set; with "--driven" it
/// prints <see cref="ReadyLine"/> and then reads commands on standard input, standing still between them (the
/// bench interleaves it with the game so both meet the machine's load alike): "run FRAMES SPRITES" draws that many
/// frames of that many quads in all (sprites and the text's glyphs) after a few uncounted ones, "run FRAMES old" as
/// many frames of the old anchor (60 sprites and the text), and each prints <see cref="SegmentDoneLine"/>; "end"
/// prints the figures of each kind's frames pooled, as "bare_…" and "bare60_…", with the time of its clear and of its
/// batch's end (the quads handed to the device) a frame, beside which the game's clear and submit phases are read.
/// </summary>
public sealed class BareWindow : Game
{
    public const string ReadyLine = "bench_ready";
    public const string SegmentDoneLine = "bench_segment_done";

    /// <summary>The old anchor's sprite count (the window figures were first measured against it).</summary>
    public const int OldAnchorSprites = 60;

    /// <summary>Frames each driven stretch begins with uncounted (the first after standing still makes up the time
    /// it stood).</summary>
    private const int SettleFrames = 10;

    private static readonly string[] Lines = { "Score 12345", "0:42", "Level 3" };

    private readonly GraphicsDeviceManager _graphics;
    private readonly bool _firstFrameOnly;
    private readonly bool _driven;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly Dictionary<string, List<double>> _cpu = new(StringComparer.Ordinal);
    private readonly Dictionary<string, long> _quads = new(StringComparer.Ordinal);
    private string _kind = "bare";
    private SpriteBatch? _batch;
    private Texture2D? _disc, _tile;
    private FontSystem? _fonts;
    private double _frameStart;
    private long _threadStart;
    private readonly Dictionary<string, double> _thread = new(StringComparer.Ordinal);
    /// <summary>Per kind, the measured frames' milliseconds in the clear and in the batch's end (where the sprite
    /// batch hands its quads to the device), to set beside the game's clear and submit phases.</summary>
    private readonly Dictionary<string, (double clear, double submit)> _phases = new(StringComparer.Ordinal);
    private int _drawn;
    private int _sprites;
    private int _settle;
    private int _left;
    private bool _ready;

    private BareWindow(bool firstFrameOnly, bool driven, int frames, int sprites)
    {
        _firstFrameOnly = firstFrameOnly;
        _driven = driven;
        _sprites = sprites;
        // Undriven, the first 60 frames warm the code up and are not counted.
        _settle = driven ? 0 : 60;
        _left = driven ? 0 : frames;
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = 540,
            PreferredBackBufferHeight = 960,
            SynchronizeWithVerticalRetrace = true,
        };
        IsFixedTimeStep = true;
        TargetElapsedTime = TimeSpan.FromSeconds(1.0 / 60.0);
    }

    public static int Run(string[] args)
    {
        var firstFrame = args.Contains("--first-frame");
        var driven = args.Contains("--driven");
        var frames = 600;
        var at = Array.IndexOf(args, "--frames");
        if (at >= 0 && at + 1 < args.Length) frames = int.Parse(args[at + 1], CultureInfo.InvariantCulture);
        var sprites = OldAnchorSprites;
        at = Array.IndexOf(args, "--sprites");
        if (at >= 0 && at + 1 < args.Length) sprites = int.Parse(args[at + 1], CultureInfo.InvariantCulture);
        using var game = new BareWindow(firstFrame, driven, frames, sprites);
        game.Run();
        return 0;
    }

    /// <summary>Glyph quads the text lines draw (one per visible character).</summary>
    private static int TextQuads()
    {
        var n = 0;
        foreach (var line in Lines)
            foreach (var c in line)
                if (!char.IsWhiteSpace(c)) n++;
        return n;
    }

    protected override void LoadContent()
    {
        _batch = new SpriteBatch(GraphicsDevice);
        const int size = 64;
        var disc = new XColor[size * size];
        var tile = new XColor[size * size];
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var d = MathF.Sqrt((x - 31.5f) * (x - 31.5f) + (y - 31.5f) * (y - 31.5f));
                disc[y * size + x] = d < 30f ? new XColor(255, 200, 80) : XColor.Transparent;
                tile[y * size + x] = x > 3 && x < 60 && y > 3 && y < 60 ? new XColor(80, 160, 255) : XColor.Transparent;
            }
        _disc = new Texture2D(GraphicsDevice, size, size);
        _disc.SetData(disc);
        _tile = new Texture2D(GraphicsDevice, size, size);
        _tile.SetData(tile);
        _fonts = new FontSystem();
        var file = FontLibrary.FindFile("DejaVuSans.ttf", "NotoSans-Regular.ttf", "LiberationSans-Regular.ttf", "FreeSans.ttf");
        if (file is not null) _fonts.AddFont(File.ReadAllBytes(file));
        else _fonts = null;
    }

    protected override void Update(GameTime gameTime)
    {
        _frameStart = _clock.Elapsed.TotalMilliseconds;
        _threadStart = FrameProfile.ThreadNanoseconds();
        if (_firstFrameOnly)
        {
            if (_drawn > 0)
            {
                Console.WriteLine(WindowBench.FirstFrameLine);
                Console.Out.Flush();
                Exit();
            }
        }
        else if (!_driven)
        {
            if (_left == 0 && _settle == 0)
            {
                Report();
                Exit();
            }
        }
        else if (!_ready)
        {
            // The first second warms the code up.
            if (_drawn >= 60)
            {
                _ready = true;
                Console.WriteLine(ReadyLine);
                Console.Out.Flush();
                NextCommand();
            }
        }
        else if (_left == 0 && _settle == 0)
        {
            Console.WriteLine(SegmentDoneLine);
            Console.Out.Flush();
            NextCommand();
        }
        base.Update(gameTime);
    }

    /// <summary>Reads the next command; blocks on purpose: the window stands still while the game is measured.</summary>
    private void NextCommand()
    {
        var command = Console.ReadLine();
        ResetElapsedTime();
        var parts = (command ?? "end").Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 3 && parts[0] == "run")
        {
            _left = int.Parse(parts[1], CultureInfo.InvariantCulture);
            var old = parts[2] == "old";
            _kind = old ? "bare60" : "bare";
            _sprites = old ? OldAnchorSprites : Math.Max(0, int.Parse(parts[2], CultureInfo.InvariantCulture) - (_fonts is null ? 0 : TextQuads()));
            _settle = SettleFrames;
            _frameStart = _clock.Elapsed.TotalMilliseconds;
            _threadStart = FrameProfile.ThreadNanoseconds();
        }
        else
        {
            Report();
            Exit();
        }
    }

    protected override void Draw(GameTime gameTime)
    {
        var clearStart = _clock.Elapsed.TotalMilliseconds;
        GraphicsDevice.Clear(new XColor(92, 66, 184));
        var clearMs = _clock.Elapsed.TotalMilliseconds - clearStart;
        var t = (float)_clock.Elapsed.TotalSeconds;
        _batch!.Begin(SpriteSortMode.Deferred, BlendState.NonPremultiplied);
        var half = _sprites / 2;
        for (var i = 0; i < _sprites; i++)
        {
            var x = 270f + MathF.Cos(t + i * 0.7f) * (60f + i % 60 * 3f);
            var y = 480f + MathF.Sin(t * 1.3f + i * 0.5f) * (60f + i % 60 * 5f);
            _batch.Draw(i < half ? _tile : _disc, new XVector2(x, y), null, XColor.White, t + i, new XVector2(32, 32), 1f, SpriteEffects.None, 0f);
        }
        if (_fonts is not null)
        {
            var font = _fonts.GetFont(32);
            _batch.DrawString(font, Lines[0], new XVector2(20, 20), XColor.White);
            _batch.DrawString(font, Lines[1], new XVector2(420, 20), XColor.White);
            _batch.DrawString(font, Lines[2], new XVector2(20, 900), XColor.White);
        }
        var submitStart = _clock.Elapsed.TotalMilliseconds;
        _batch.End();
        var submitMs = _clock.Elapsed.TotalMilliseconds - submitStart;
        base.Draw(gameTime);
        if (_settle > 0) _settle--;
        else if (_left > 0)
        {
            if (!_cpu.TryGetValue(_kind, out var list)) _cpu[_kind] = list = new List<double>(1200);
            _quads[_kind] = _quads.GetValueOrDefault(_kind) + _sprites + (_fonts is null ? 0 : TextQuads());
            list.Add(_clock.Elapsed.TotalMilliseconds - _frameStart);
            _thread[_kind] = _thread.GetValueOrDefault(_kind) + (FrameProfile.ThreadNanoseconds() - _threadStart) / 1e6;
            var (c, s) = _phases.GetValueOrDefault(_kind);
            _phases[_kind] = (c + clearMs, s + submitMs);
            _left--;
        }
        _drawn++;
    }

    private void Report()
    {
        using var self = Process.GetCurrentProcess();
        var ws = self.WorkingSet64 / (1024.0 * 1024.0);
        foreach (var (prefix, list) in _cpu.OrderBy(kv => kv.Key, StringComparer.Ordinal))
        {
            var cpu = list.ToArray();
            Array.Sort(cpu);
            Print(prefix + "_frames", cpu.Length);
            Print(prefix + "_sprites_per_frame", _quads[prefix] / (double)cpu.Length);
            Print(prefix + "_cpu_mean_ms", cpu.Average());
            Print(prefix + "_cpu_p99_ms", P99(cpu));
            Print(prefix + "_thread_cpu_mean_ms", _thread.GetValueOrDefault(prefix) / cpu.Length);
            var (clear, submit) = _phases.GetValueOrDefault(prefix);
            Print(prefix + "_phase_clear_ms", clear / cpu.Length);
            Print(prefix + "_phase_submit_ms", submit / cpu.Length);
        }
        Print("bare_working_set_mb", ws);
        Console.Out.Flush();
    }
}
