using System.Diagnostics;
using System.Runtime.InteropServices;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using XColor = Microsoft.Xna.Framework.Color;
using NVector2 = System.Numerics.Vector2;

namespace Rattlejar.Engine.Desktop;

/// <summary>
/// The desktop window: a portrait view (540×960 by default, resizable, letterboxed to 9:16) that runs the engine's
/// frame and draws it. The mouse is the single touch pointer, Escape the device back key, window focus and
/// minimising are app focus and pause, closing the window is quit.
/// </summary>
public sealed class DesktopHost : Game
{
    public const float Aspect = 9f / 16f;

    private readonly GraphicsDeviceManager _graphics;
    private readonly string _firstScene;
    private readonly Stopwatch _clock = new();
    private GlBatcher? _batcher;
    private TextureCache? _textures;
    private bool _mouseDown;
    private readonly WindowInputQueue _events = new();
    private bool _eventsWatched;
    private bool _escapeDown;
    private bool _focused = true;
    private bool _minimised;
    private bool _quitDispatched;
    private Rectangle _view;
    private Func<DesktopHost, IEnumerator<SmokeStep>>? _script;
    private IEnumerator<SmokeStep>? _running;
    private int _waitFrames;
    private readonly List<(string path, Action<bool>? done)> _captures = new();
    private RenderTarget2D? _scaled;

    /// <summary>The part of <see cref="_scaled"/> this frame is drawn into (pixels from its top-left).</summary>
    private Point _scaledSize;
    private SpriteBatch? _blit;
    private double _frameStart;
    private DesktopAudioOutput? _audio;

    public DesktopHost(HostOptions options, string firstScene, int width = 540, int height = 960)
    {
        // Before the graphics device and the first textures: see MemoryRelease.
        MemoryRelease.ConfigureNativeHeap();
        Options = options;
        _firstScene = firstScene;
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = width,
            PreferredBackBufferHeight = height,
            SynchronizeWithVerticalRetrace = true,
            GraphicsProfile = GraphicsProfile.HiDef,
        };
        IsMouseVisible = true;
        IsFixedTimeStep = false;
        Window.AllowUserResizing = true;
        Window.Title = "Rattlejar";
        Window.ClientSizeChanged += (_, _) => UpdateView();
        Activated += (_, _) => SetFocus(true);
        Deactivated += (_, _) => SetFocus(false);
        Exiting += (_, _) => DispatchQuitOnce();
    }

    public HostOptions Options { get; }

    /// <summary>Frames drawn so far.</summary>
    public int FramesDrawn { get; private set; }

    /// <summary>GPU draw calls of the last frame.</summary>
    public int LastDrawCalls { get; private set; }

    /// <summary>Quads (sprites, glyphs, triangle pairs) the last frame handed to the batcher.</summary>
    public int LastQuads { get; private set; }

    /// <summary>Runs a scripted session (smoke tests): the script's steps run between frames and the app exits with
    /// code 0 when it ends, 1 when a step fails.</summary>
    public void RunScript(Func<DesktopHost, IEnumerator<SmokeStep>> script) => _script = script;

    public int ExitCode { get; private set; }

    /// <summary>A scripted session that also reads the window's own input (events it puts on the window's event
    /// stream, <see cref="WindowInputQueue.PushClick"/>); otherwise scripts inject input and the window reads none.</summary>
    public bool ScriptReadsWindowInput { get; set; }

    /// <summary>The game view's point in window pixels (top-left origin) of a screen point (bottom-left origin).</summary>
    public (int x, int y) WindowPointOf(System.Numerics.Vector2 screen) =>
        (_view.X + (int)MathF.Round(screen.X), _view.Y + _view.Height - (int)MathF.Round(screen.Y));

    protected override void Initialize()
    {
        base.Initialize();
        EngineBoot.Reset(Options);
        Application.IsHeadless = false;
        Application.QuitRequested = () => { DispatchQuitOnce(); Exit(); };
        SynchronizationContext.SetSynchronizationContext(MainThread.Context);
        _audio = DesktopAudioOutput.TryOpen();
        _eventsWatched = WindowInputQueue.InstallWindowEventWatch(_events);
        UpdateView();
        _clock.Start();
        EngineBoot.Start(_firstScene);
        if (_script is not null) _running = _script(this);
    }

    protected override void LoadContent()
    {
        _textures = new TextureCache(GraphicsDevice);
        _batcher = new GlBatcher(GraphicsDevice, _textures);
    }

    private void UpdateView()
    {
        var pp = GraphicsDevice?.PresentationParameters;
        var w = pp?.BackBufferWidth ?? _graphics.PreferredBackBufferWidth;
        var h = pp?.BackBufferHeight ?? _graphics.PreferredBackBufferHeight;
        var cw = Window.ClientBounds.Width > 0 ? Window.ClientBounds.Width : w;
        var ch = Window.ClientBounds.Height > 0 ? Window.ClientBounds.Height : h;
        if (GraphicsDevice is not null && (cw != w || ch != h) && cw > 0 && ch > 0)
        {
            _graphics.PreferredBackBufferWidth = cw;
            _graphics.PreferredBackBufferHeight = ch;
            _graphics.ApplyChanges();
            w = cw; h = ch;
        }
        int vw, vh;
        if (w / (float)h > Aspect) { vh = h; vw = (int)MathF.Round(h * Aspect); }
        else { vw = w; vh = (int)MathF.Round(w / Aspect); }
        _view = new Rectangle((w - vw) / 2, (h - vh) / 2, Math.Max(1, vw), Math.Max(1, vh));
        Screen.SetSize(_view.Width, _view.Height);
    }

    private void SetFocus(bool focused)
    {
        if (_focused == focused) return;
        _focused = focused;
        EngineLoop.QueueFocus(focused);
    }

    private void DispatchQuitOnce()
    {
        if (_quitDispatched) return;
        _quitDispatched = true;
        EngineLoop.DispatchQuit();
    }

    [DllImport("libSDL2-2.0.so.0", EntryPoint = "SDL_GetWindowFlags")]
    private static extern uint SdlGetWindowFlags(IntPtr window);

    private bool _minimiseQueryFailed;

    /// <summary>Asks the window system whether the window is minimised (SDL_WINDOW_MINIMIZED); where that can't be
    /// asked, minimising is simply not reported.</summary>
    private bool IsMinimised()
    {
        if (_minimiseQueryFailed) return false;
        try { return (SdlGetWindowFlags(Window.Handle) & 0x40u) != 0; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _minimiseQueryFailed = true;
            Log.Warning("Window minimise state unavailable: " + e.Message);
            return false;
        }
    }

    private double _lastUpdateStart = double.NegativeInfinity;

    /// <summary>Holds the frame back to <see cref="Time.TargetFrameRate"/> where nothing else does (no vertical sync,
    /// as under a virtual display). A frame already as long as the target is never held, so a synced display is left
    /// alone; the margin keeps a frame that is nearly on time from being pushed past the next sync.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("ApiDesign", "RS0030", Justification = "The real window's pacing is a clock door: it holds the frame on the real clock where no vertical sync does")]
    private void HoldToTargetFrameRate()
    {
        var target = Time.TargetFrameRate;
        var now = _clock.Elapsed.TotalSeconds;
        if (target > 0)
        {
            var wait = _lastUpdateStart + 1.0 / target - now;
            if (wait > 0.002)
            {
                Thread.Sleep(TimeSpan.FromSeconds(wait - 0.001));
                now = _clock.Elapsed.TotalSeconds;
            }
        }
        _lastUpdateStart = now;
    }

    protected override void Update(GameTime gameTime)
    {
        HoldToTargetFrameRate();
        _frameStart = _clock.Elapsed.TotalMilliseconds;
        FrameProfile.BeginFrame(FramePhase.Host);
        var minimised = IsMinimised();
        if (minimised != _minimised) { _minimised = minimised; EngineLoop.QueuePause(minimised); }

        if (_focused && (_script is null || ScriptReadsWindowInput)) ReadInput();
        else _events.Clear();
        WallClock.AdvanceTo(_clock.Elapsed.TotalSeconds);
        EngineLoop.RunFrame((float)gameTime.ElapsedGameTime.TotalSeconds);
        FrameProfile.Enter(FramePhase.HostAfter);
        var scriptStart = _clock.Elapsed.TotalMilliseconds;
        StepScript();
        _scriptMs = _clock.Elapsed.TotalMilliseconds - scriptStart;
        _audio?.Pump();
        StartupProfile.EndAfterInBackground(_clock.Elapsed.TotalSeconds);
        base.Update(gameTime);
    }

    /// <summary>This frame's input: the window's queued events in order (so a press and release between two frames
    /// still make a click), or, where the event stream can't be watched, the mouse and keys polled once.</summary>
    private void ReadInput()
    {
        if (_eventsWatched)
        {
            _events.Flush(_view.X, _view.Y, _view.Width, _view.Height);
            return;
        }
        var m = Mouse.GetState(Window);
        var p = new NVector2(m.X - _view.X, _view.Height - (m.Y - _view.Y));
        var down = m.LeftButton == ButtonState.Pressed;
        var inside = m.X >= _view.Left && m.X < _view.Right && m.Y >= _view.Top && m.Y < _view.Bottom;
        if (down && !_mouseDown && inside) { Input.QueuePointer(PointerAction.Down, p); _mouseDown = true; }
        else if (down && _mouseDown && p != Input.PointerPosition) Input.QueuePointer(PointerAction.Move, p);
        else if (!down && _mouseDown) { Input.QueuePointer(PointerAction.Up, p); _mouseDown = false; }

        var k = Keyboard.GetState();
        var esc = k.IsKeyDown(Keys.Escape);
        if (esc && !_escapeDown) Input.QueueKeyDown(Key.Escape);
        if (!esc && _escapeDown) Input.QueueKeyUp(Key.Escape);
        _escapeDown = esc;
    }

    protected override void Draw(GameTime gameTime)
    {
        if (_batcher is null) return;
        DeviceReleaseRoom.ReadyFrame(GraphicsDevice, FramesDrawn);
        FrameProfile.Enter(FramePhase.Clear);
        var pp = GraphicsDevice.PresentationParameters;
        var c = RenderPipeline.ClearColor;
        var target = ScaledTarget();
        // The bars beside a letterboxed view are black; a view that fills the buffer is cleared to its own colour
        // below, so a second whole-buffer clear is not paid for (a software rasteriser fills every pixel of it).
        if (target is not null || _view.X != 0 || _view.Y != 0 || _view.Width != pp.BackBufferWidth || _view.Height != pp.BackBufferHeight)
        {
            GraphicsDevice.Viewport = new Viewport(0, 0, pp.BackBufferWidth, pp.BackBufferHeight);
            GraphicsDevice.Clear(XColor.Black);
        }
        if (target is null)
        {
            GraphicsDevice.Viewport = new Viewport(_view);
            GraphicsDevice.Clear(new XColor(c.r, c.g, c.b, 1f));
            _batcher.Begin(_view.Width, _view.Height);
        }
        else
        {
            // The frame is laid out in view pixels as always and drawn into the smaller buffer, then stretched.
            GraphicsDevice.SetRenderTarget(target);
            GraphicsDevice.Viewport = new Viewport(0, 0, _scaledSize.X, _scaledSize.Y);
            GraphicsDevice.Clear(new XColor(c.r, c.g, c.b, 1f));
            _batcher.Begin(_view.Width, _view.Height, _scaledSize.X / (float)_view.Width, _scaledSize.Y / (float)_view.Height);
        }
        RenderPipeline.Draw(_batcher);
        _batcher.End();
        FrameProfile.Enter(FramePhase.DrawEnd);
        _blitMs = 0;
        if (target is not null)
        {
            var blitStart = _clock.Elapsed.TotalMilliseconds;
            GraphicsDevice.SetRenderTarget(null);
            GraphicsDevice.Viewport = new Viewport(0, 0, GraphicsDevice.PresentationParameters.BackBufferWidth, GraphicsDevice.PresentationParameters.BackBufferHeight);
            GraphicsDevice.Clear(XColor.Black);
            _blit ??= new SpriteBatch(GraphicsDevice);
            _blit.Begin(SpriteSortMode.Immediate, BlendState.Opaque, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
            _blit.Draw(target, _view, new Rectangle(0, 0, _scaledSize.X, _scaledSize.Y), XColor.White);
            _blit.End();
            _blitMs = _clock.Elapsed.TotalMilliseconds - blitStart;
        }
        LastDrawCalls = _batcher.DrawCalls;
        LastQuads = _batcher.Quads;
        FramesDrawn++;
        if (FramesDrawn % 600 == 0) _textures?.Sweep();
        base.Draw(gameTime);
        if (_captures.Count > 0) Capture();
        // What loading left behind goes once the new scene's textures are on the graphics device.
        if (_afterLoadFrames > 0) _afterLoadFrames--;
        if (MemoryRelease.Requested) _afterLoadFrames = ScaledTargetKeepFrames;
        MemoryRelease.AfterFrame();
        _frameCpuMs = _clock.Elapsed.TotalMilliseconds - _frameStart - _blitMs - _scriptMs;
        FrameProfile.EndFrame();
    }

    /// <summary>Frames at full size after which the scaled frames' off-screen buffer is let go (ten seconds).</summary>
    public const int ScaledTargetKeepFrames = 600;

    private int _fullSizeFrames;

    /// <summary>Frames left of a load's aftermath (from its memory release on): the slow frames of loading and of a
    /// scene filling up are a one-off, so once the scale is back at full size for <see cref="AfterLoadKeepFrames"/>
    /// the scaled frames' buffer goes while the new scene is not yet steady, rather than
    /// <see cref="ScaledTargetKeepFrames"/> later in it (letting go of it allocates a little inside the graphics
    /// library).</summary>
    private int _afterLoadFrames;

    /// <summary>Frames at full size after which a load's aftermath lets the scaled frames' buffer go (a second, so a
    /// drop or two more in the same stretch of loading reuse it).</summary>
    public const int AfterLoadKeepFrames = 60;

    /// <summary>Whether the off-screen buffer of scaled frames is held (for tests and the bench).</summary>
    public bool HoldsScaledTarget => _scaled is not null;

    /// <summary>The off-screen buffer of the scaled size when the game draws below full resolution, else null.</summary>
    private RenderTarget2D? ScaledTarget()
    {
        var sx = ScalableBufferManager.WidthScaleFactor;
        var sy = ScalableBufferManager.HeightScaleFactor;
        // At full size the frame is drawn straight to the window; the target is kept for the next time the scale drops,
        // but not for good: after ScaledTargetKeepFrames frames at full size its pixels (2 MB at 540×960, held in the
        // process by a software rasteriser) go, and a later drop makes it again; in a load's aftermath sooner.
        if (sx >= 1f && sy >= 1f)
        {
            if (_scaled is not null && ++_fullSizeFrames >= (_afterLoadFrames > 0 ? AfterLoadKeepFrames : ScaledTargetKeepFrames))
            {
                _scaled.Dispose();
                _scaled = null;
            }
            return null;
        }
        _fullSizeFrames = 0;
        _scaledSize = new Point(Math.Max(1, (int)MathF.Round(_view.Width * sx)), Math.Max(1, (int)MathF.Round(_view.Height * sy)));
        // One target the size of the view, drawn into at its top-left corner at the scaled size: a scale that moves
        // every frame (the resolution scaler steps it) makes no new target, and so allocates nothing.
        if (_scaled is null || _scaled.Width != _view.Width || _scaled.Height != _view.Height)
        {
            _scaled?.Dispose();
            _scaled = new RenderTarget2D(GraphicsDevice, _view.Width, _view.Height, false, SurfaceFormat.Color, DepthFormat.None);
        }
        return _scaled;
    }

    /// <summary>Saves the next drawn frame's game view as a PNG.</summary>
    public void CaptureNextFrame(string path, Action<bool>? done = null) => _captures.Add((path, done));

    private void Capture()
    {
        var w = GraphicsDevice.PresentationParameters.BackBufferWidth;
        var h = GraphicsDevice.PresentationParameters.BackBufferHeight;
        var all = new XColor[w * h];
        GraphicsDevice.GetBackBufferData(all);
        var rgba = new byte[_view.Width * _view.Height * 4];
        for (var y = 0; y < _view.Height; y++)
            for (var x = 0; x < _view.Width; x++)
            {
                var c = all[(y + _view.Y) * w + x + _view.X];
                var i = (y * _view.Width + x) * 4;
                rgba[i] = c.R; rgba[i + 1] = c.G; rgba[i + 2] = c.B; rgba[i + 3] = 255;
            }
        foreach (var (path, done) in _captures)
        {
            var ok = true;
            try { PngWriter.Write(path, _view.Width, _view.Height, rgba); Log.Info("Screenshot saved: " + path); }
            catch (Exception e) { ok = false; Log.Error("Screenshot failed: " + e.Message); }
            done?.Invoke(ok);
        }
        _captures.Clear();
    }

    private void StepScript()
    {
        if (_running is null) return;
        if (_waitFrames > 0) { _waitFrames--; return; }
        try
        {
            while (true)
            {
                if (!_running.MoveNext()) { Finish(0, "Script finished"); return; }
                var step = _running.Current;
                if (step.Failure is not null) { Finish(1, "Script failed: " + step.Failure); return; }
                if (step.Frames > 0) { _waitFrames = step.Frames - 1; return; }
            }
        }
        catch (Exception e)
        {
            Log.Exception(e);
            Finish(1, "Script threw");
        }
    }

    private void Finish(int code, string message)
    {
        _running = null;
        ExitCode = code;
        if (code == 0) Log.Info(message); else Log.Error(message);
        DispatchQuitOnce();
        Exit();
    }

    /// <summary>The last drawn frame's update and draw (ms, from the update's start, after the frame-rate hold, to the
    /// end of the draw, less <see cref="_blitMs"/> and <see cref="_scriptMs"/>); negative until a frame is drawn.</summary>
    private double _frameCpuMs = -1;

    /// <summary>This frame's step of a driving script (ms; 0 without one): a smoke or bench session standing in for the
    /// player and recording what it measures. It is not the game's work, and the frame's CPU time leaves it out.</summary>
    private double _scriptMs;

    /// <summary>The stretch of a frame drawn below full resolution onto the window (ms; 0 at full resolution). It waits
    /// for the graphics device to finish the off-screen frame before it can sample it, the wait the buffer swap holds
    /// at full resolution (a software rasteriser makes it most of the frame): it counts as the frame's GPU time.</summary>
    private double _blitMs;

    /// <summary>How long the last frame's hand-over to the window took (ms): the buffer swap, which waits for the
    /// graphics device to finish the frame (and, on a synced display, for the display).</summary>
    public double LastPresentMs { get; private set; }

    /// <summary>Presents the frame and records its timings: the update and draw as its CPU time, the swap (and a scaled
    /// frame's stretch) as its GPU time. What the frame cost, not the time between frames: the hold to the target frame rate and the time the
    /// machine ran other work between frames are no frame's (the resolution scaler, which reads these, would
    /// otherwise lower the resolution of a window that draws in a few milliseconds on a busy machine).</summary>
    protected override void EndDraw()
    {
        var start = _clock.Elapsed.TotalMilliseconds;
        base.EndDraw();
        LastPresentMs = _clock.Elapsed.TotalMilliseconds - start;
        if (_frameCpuMs < 0) return;
        FrameTimingManager.Record(_frameCpuMs, LastPresentMs + _blitMs);
        _frameCpuMs = -1;
    }

    protected override void UnloadContent()
    {
        WindowInputQueue.RemoveWindowEventWatch();
        _batcher?.Dispose();
        _textures?.Dispose();
        _scaled?.Dispose();
        _blit?.Dispose();
        _audio?.Dispose();
        base.UnloadContent();
    }

    /// <summary>The view rect inside the window (pixels, origin top-left).</summary>
    public Rectangle View => _view;
}

/// <summary>One step of a scripted session: wait some frames, or fail with a reason.</summary>
public readonly struct SmokeStep
{
    public int Frames { get; init; }
    public string? Failure { get; init; }

    public static SmokeStep Wait(int frames) => new() { Frames = Math.Max(1, frames) };
    public static SmokeStep Fail(string reason) => new() { Failure = reason };
}
