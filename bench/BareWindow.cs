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
/// The anchor of the window figures: a bare MonoGame window of the game's size (540×960) drawing 60 moving sprites and
/// a few lines of text, nothing else. With "--first-frame" it prints <see cref="WindowBench.FirstFrameLine"/> once its
/// first frame has been drawn and quits; with "--frames N" it draws N frames and prints the update and draw CPU time
/// per frame (measured as the game's host measures it: from the start of the update to the end of the draw), and its
/// working set.
/// </summary>
public sealed class BareWindow : Game
{
    private const int Sprites = 60;

    private readonly GraphicsDeviceManager _graphics;
    private readonly bool _firstFrameOnly;
    private readonly int _frames;
    private readonly double[] _cpu;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private SpriteBatch? _batch;
    private Texture2D? _disc;
    private FontSystem? _fonts;
    private double _frameStart;
    private int _drawn;

    private BareWindow(bool firstFrameOnly, int frames)
    {
        _firstFrameOnly = firstFrameOnly;
        _frames = frames;
        _cpu = new double[Math.Max(frames, 1)];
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
        var frames = 600;
        var at = Array.IndexOf(args, "--frames");
        if (at >= 0 && at + 1 < args.Length) frames = int.Parse(args[at + 1], CultureInfo.InvariantCulture);
        using var game = new BareWindow(firstFrame, frames);
        game.Run();
        return 0;
    }

    protected override void LoadContent()
    {
        _batch = new SpriteBatch(GraphicsDevice);
        const int size = 64;
        var px = new XColor[size * size];
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var d = MathF.Sqrt((x - 31.5f) * (x - 31.5f) + (y - 31.5f) * (y - 31.5f));
                px[y * size + x] = d < 30f ? new XColor(255, 200, 80) : XColor.Transparent;
            }
        _disc = new Texture2D(GraphicsDevice, size, size);
        _disc.SetData(px);
        _fonts = new FontSystem();
        var file = FontLibrary.FindFile("DejaVuSans.ttf", "NotoSans-Regular.ttf", "LiberationSans-Regular.ttf", "FreeSans.ttf");
        if (file is not null) _fonts.AddFont(File.ReadAllBytes(file));
        else _fonts = null;
    }

    protected override void Update(GameTime gameTime)
    {
        _frameStart = _clock.Elapsed.TotalMilliseconds;
        if (_firstFrameOnly && _drawn > 0)
        {
            Console.WriteLine(WindowBench.FirstFrameLine);
            Console.Out.Flush();
            Exit();
        }
        else if (!_firstFrameOnly && _drawn >= _frames + 60)
        {
            Report();
            Exit();
        }
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(new XColor(92, 66, 184));
        var t = (float)_clock.Elapsed.TotalSeconds;
        _batch!.Begin(SpriteSortMode.Deferred, BlendState.NonPremultiplied);
        for (var i = 0; i < Sprites; i++)
        {
            var x = 270f + MathF.Cos(t + i * 0.7f) * (60f + i * 3f);
            var y = 480f + MathF.Sin(t * 1.3f + i * 0.5f) * (60f + i * 5f);
            _batch.Draw(_disc, new XVector2(x, y), null, XColor.White, t + i, new XVector2(32, 32), 1f, SpriteEffects.None, 0f);
        }
        if (_fonts is not null)
        {
            var font = _fonts.GetFont(32);
            _batch.DrawString(font, "Score 12345", new XVector2(20, 20), XColor.White);
            _batch.DrawString(font, "0:42", new XVector2(420, 20), XColor.White);
            _batch.DrawString(font, "Level 3", new XVector2(20, 900), XColor.White);
        }
        _batch.End();
        base.Draw(gameTime);
        // The first 60 frames warm the code up and are not counted.
        var k = _drawn - 60;
        if (k >= 0 && k < _cpu.Length) _cpu[k] = _clock.Elapsed.TotalMilliseconds - _frameStart;
        _drawn++;
    }

    private void Report()
    {
        var cpu = _cpu.ToArray();
        Array.Sort(cpu);
        Print("bare_frames", cpu.Length);
        Print("bare_cpu_mean_ms", cpu.Average());
        Print("bare_cpu_p99_ms", P99(cpu));
        using var self = Process.GetCurrentProcess();
        Print("bare_working_set_mb", self.WorkingSet64 / (1024.0 * 1024.0));
        Console.Out.Flush();
    }
}
