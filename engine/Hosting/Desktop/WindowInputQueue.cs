using System.Numerics;
using System.Runtime.InteropServices;

namespace Rattlejar.Engine.Desktop;

/// <summary>
/// The window's mouse and key events in the order they happened, collected between frames and handed to
/// <see cref="Input"/> once a frame. Polling the mouse and keyboard once a frame loses a press and release that
/// both fall between two frames (a touchpad's tap-to-click sends them together); queued events keep both, so the
/// press and the release reach the frame in order and make a click (or a key press). Device-free: the desktop host
/// feeds it from the window system's event stream (<see cref="InstallWindowEventWatch"/>), tests feed it directly.
/// Positions are window pixels with the origin at the top left.
/// </summary>
public sealed class WindowInputQueue
{
    private enum Kind { MouseDown, MouseUp, MouseMove, KeyDown, KeyUp }

    private readonly record struct RawEvent(Kind Kind, int X, int Y, Key Key);

    private readonly List<RawEvent> _incoming = new();
    private readonly List<RawEvent> _flushing = new();
    private readonly object _gate = new();
    private bool _pressSent;
    private Vector2 _lastSent;

    /// <summary>The left mouse button went down or up at a window point.</summary>
    public void MouseButton(bool down, int x, int y) => Add(new RawEvent(down ? Kind.MouseDown : Kind.MouseUp, x, y, Key.None));

    /// <summary>The mouse moved to a window point.</summary>
    public void MouseMoved(int x, int y) => Add(new RawEvent(Kind.MouseMove, x, y, Key.None));

    /// <summary>A key the game reads went down or up (key repeats are not passed in).</summary>
    public void KeyChanged(Key key, bool down) => Add(new RawEvent(down ? Kind.KeyDown : Kind.KeyUp, 0, 0, key));

    private void Add(RawEvent e)
    {
        lock (_gate) _incoming.Add(e);
    }

    /// <summary>Drops what was collected (while the window reads no input, as during a scripted session).</summary>
    public void Clear()
    {
        lock (_gate) _incoming.Clear();
    }

    /// <summary>
    /// Hands the collected events to <see cref="Input"/> in order, converting window points to screen points inside
    /// the game's view (<paramref name="viewX"/>, <paramref name="viewY"/>: its top-left corner in the window). A
    /// press outside the view is dropped with its drag and release; a release after a press is always handed on, so
    /// the game never keeps a finger down that has been lifted.
    /// </summary>
    public void Flush(int viewX, int viewY, int viewWidth, int viewHeight)
    {
        lock (_gate)
        {
            _flushing.AddRange(_incoming);
            _incoming.Clear();
        }
        for (var i = 0; i < _flushing.Count; i++)
        {
            var e = _flushing[i];
            var p = new Vector2(e.X - viewX, viewHeight - (e.Y - viewY));
            var inside = e.X >= viewX && e.X < viewX + viewWidth && e.Y >= viewY && e.Y < viewY + viewHeight;
            switch (e.Kind)
            {
                case Kind.MouseDown when inside: // a press whose release never came (focus lost meanwhile) is released by the next
                    Input.QueuePointer(PointerAction.Down, p);
                    _pressSent = true;
                    _lastSent = p;
                    break;
                case Kind.MouseMove when _pressSent && p != _lastSent:
                    Input.QueuePointer(PointerAction.Move, p);
                    _lastSent = p;
                    break;
                case Kind.MouseUp when _pressSent:
                    Input.QueuePointer(PointerAction.Up, p);
                    _pressSent = false;
                    break;
                case Kind.KeyDown:
                    Input.QueueKeyDown(e.Key);
                    break;
                case Kind.KeyUp:
                    Input.QueueKeyUp(e.Key);
                    break;
            }
        }
        _flushing.Clear();
    }

    // ---------------------------------------------------------------- the window system's event stream

    private const string Sdl = "libSDL2-2.0.so.0";
    private const uint SDL_KEYDOWN = 0x300, SDL_KEYUP = 0x301, SDL_MOUSEMOTION = 0x400, SDL_MOUSEBUTTONDOWN = 0x401, SDL_MOUSEBUTTONUP = 0x402;
    private const byte SDL_BUTTON_LEFT = 1;
    private const int SDLK_ESCAPE = 27, SDLK_AC_BACK = 0x4000010E;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int EventWatch(IntPtr userdata, IntPtr sdlEvent);

    [DllImport(Sdl, EntryPoint = "SDL_AddEventWatch", CallingConvention = CallingConvention.Cdecl)]
    private static extern void SdlAddEventWatch(IntPtr filter, IntPtr userdata);

    [DllImport(Sdl, EntryPoint = "SDL_DelEventWatch", CallingConvention = CallingConvention.Cdecl)]
    private static extern void SdlDelEventWatch(IntPtr filter, IntPtr userdata);

    // Kept for as long as the watch is installed: the window system holds only the function pointer.
    private static EventWatch? _watch;
    private static IntPtr _watchPointer;
    private static WindowInputQueue? _watched;

    /// <summary>
    /// Watches the window system's event stream (SDL, which the window runs on) for mouse buttons, mouse motion and
    /// the back keys, feeding <paramref name="queue"/>. The watch sees every event as it is queued, before the window
    /// polls. False (and nothing installed) where SDL can't be reached; the host then polls as before.
    /// </summary>
    public static bool InstallWindowEventWatch(WindowInputQueue queue)
    {
        try
        {
            RemoveWindowEventWatch();
            _watched = queue;
            _watch = OnSdlEvent;
            _watchPointer = Marshal.GetFunctionPointerForDelegate(_watch);
            SdlAddEventWatch(_watchPointer, IntPtr.Zero);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Warning("Window events unavailable, the mouse is polled once a frame: " + e.Message);
            _watched = null;
            _watch = null;
            _watchPointer = IntPtr.Zero;
            return false;
        }
    }

    [DllImport(Sdl, EntryPoint = "SDL_PushEvent", CallingConvention = CallingConvention.Cdecl)]
    private static extern int SdlPushEvent(IntPtr sdlEvent);

    /// <summary>
    /// Puts a left-button press and its release at a window point onto the window system's event stream back to back,
    /// as a touchpad tap does, so both arrive between the same two frames (for scripted sessions that check the
    /// window's own input path). False where SDL can't be reached.
    /// </summary>
    public static bool PushClick(int x, int y)
    {
        var ok = PushMouseButton(SDL_MOUSEBUTTONDOWN, x, y);
        return PushMouseButton(SDL_MOUSEBUTTONUP, x, y) && ok;
    }

    /// <summary>Puts a key press and its release (Escape or the back key) onto the event stream back to back.</summary>
    public static bool PushKeyPress(Key key)
    {
        var sym = key == Key.Back ? SDLK_AC_BACK : SDLK_ESCAPE;
        var ok = PushKey(SDL_KEYDOWN, sym);
        return PushKey(SDL_KEYUP, sym) && ok;
    }

    private static bool PushMouseButton(uint type, int x, int y) => Push(e =>
    {
        Marshal.WriteInt32(e, 0, (int)type);
        Marshal.WriteByte(e, 16, SDL_BUTTON_LEFT);
        Marshal.WriteByte(e, 17, (byte)(type == SDL_MOUSEBUTTONDOWN ? 1 : 0));
        Marshal.WriteByte(e, 18, 1);
        Marshal.WriteInt32(e, 20, x);
        Marshal.WriteInt32(e, 24, y);
    });

    private static bool PushKey(uint type, int sym) => Push(e =>
    {
        Marshal.WriteInt32(e, 0, (int)type);
        Marshal.WriteByte(e, 12, (byte)(type == SDL_KEYDOWN ? 1 : 0));
        Marshal.WriteInt32(e, 16, sym == SDLK_ESCAPE ? 41 : 270); // the scancode
        Marshal.WriteInt32(e, 20, sym);
    });

    private static bool Push(Action<IntPtr> fill)
    {
        var e = Marshal.AllocHGlobal(64);
        try
        {
            for (var i = 0; i < 64; i += 4) Marshal.WriteInt32(e, i, 0);
            fill(e);
            return SdlPushEvent(e) == 1;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
        finally
        {
            Marshal.FreeHGlobal(e);
        }
    }

    public static void RemoveWindowEventWatch()
    {
        if (_watchPointer == IntPtr.Zero) return;
        try { SdlDelEventWatch(_watchPointer, IntPtr.Zero); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
        _watchPointer = IntPtr.Zero;
        _watch = null;
        _watched = null;
    }

    /// <summary>One SDL event (a union of 56 bytes; the fields read are at their fixed offsets). Never throws into
    /// the window system.</summary>
    private static int OnSdlEvent(IntPtr userdata, IntPtr e)
    {
        try
        {
            var queue = _watched;
            if (queue is null || e == IntPtr.Zero) return 1;
            var type = (uint)Marshal.ReadInt32(e, 0);
            switch (type)
            {
                case SDL_MOUSEBUTTONDOWN or SDL_MOUSEBUTTONUP:
                    // SDL_MouseButtonEvent: button at 16, x at 20, y at 24.
                    if (Marshal.ReadByte(e, 16) == SDL_BUTTON_LEFT)
                        queue.MouseButton(type == SDL_MOUSEBUTTONDOWN, Marshal.ReadInt32(e, 20), Marshal.ReadInt32(e, 24));
                    break;
                case SDL_MOUSEMOTION:
                    // SDL_MouseMotionEvent: x at 20, y at 24.
                    queue.MouseMoved(Marshal.ReadInt32(e, 20), Marshal.ReadInt32(e, 24));
                    break;
                case SDL_KEYDOWN or SDL_KEYUP:
                    // SDL_KeyboardEvent: repeat at 13, the key symbol at 20.
                    if (Marshal.ReadByte(e, 13) != 0) break;
                    var sym = Marshal.ReadInt32(e, 20);
                    var key = sym switch { SDLK_ESCAPE => Key.Escape, SDLK_AC_BACK => Key.Back, _ => Key.None };
                    if (key != Key.None) queue.KeyChanged(key, type == SDL_KEYDOWN);
                    break;
            }
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
        }
        return 1;
    }
}
