using System.Numerics;

namespace Rattlejar.Engine;

/// <summary>Keys the game reads. Escape is the device back key.</summary>
public enum Key { None = 0, Escape, Enter, Space, Back, Left, Right, Up, Down, F1, F2, F3, F4, F5, F12 }

public enum PointerAction { Down, Move, Up }

/// <summary>One raw pointer sample handed in by a host (screen pixels, origin bottom-left).</summary>
public readonly record struct PointerSample(PointerAction Action, Vector2 Position, int PointerId);

/// <summary>
/// This frame's raw input as the host handed it in: pointer samples in order and key presses. The event system turns
/// the pointer samples into events; game code reads keys here (<see cref="BackPressed"/> for the back key).
/// </summary>
public static class Input
{
    private static readonly List<PointerSample> Incoming = new();
    internal static readonly List<PointerSample> ThisFrame = new();
    private static readonly HashSet<Key> Held = new();
    private static readonly HashSet<Key> IncomingDown = new();
    private static readonly HashSet<Key> DownThisFrame = new();
    private static readonly HashSet<Key> IncomingUp = new();
    private static readonly HashSet<Key> UpThisFrame = new();
    private static readonly object Gate = new();

    // 1 once something was queued since the last frame start (set under the gate; read by the frame without it).
    private static int _incomingAny;

    internal static void Reset()
    {
        lock (Gate)
        {
            Incoming.Clear(); ThisFrame.Clear(); Held.Clear();
            IncomingDown.Clear(); DownThisFrame.Clear(); IncomingUp.Clear(); UpThisFrame.Clear();
            _incomingAny = 0;
            PointerPosition = Vector2.Zero; PointerHeld = false;
            PrimaryPressedThisFrame = false; PrimaryReleasedThisFrame = false;
        }
    }

    /// <summary>Last known pointer position in screen pixels.</summary>
    public static Vector2 PointerPosition { get; private set; }

    /// <summary>Whether the pointer is down.</summary>
    public static bool PointerHeld { get; private set; }

    /// <summary>The primary pointer (id 0) went down during this frame.</summary>
    public static bool PrimaryPressedThisFrame { get; private set; }

    /// <summary>The primary pointer (id 0) was released during this frame (a tap within one frame counts too).</summary>
    public static bool PrimaryReleasedThisFrame { get; private set; }

    public static void QueuePointer(PointerAction action, Vector2 screenPosition, int pointerId = 0)
    {
        lock (Gate)
        {
            Incoming.Add(new PointerSample(action, screenPosition, pointerId));
            Volatile.Write(ref _incomingAny, 1);
        }
    }

    public static void QueueKeyDown(Key key) { lock (Gate) { IncomingDown.Add(key); Volatile.Write(ref _incomingAny, 1); } }
    public static void QueueKeyUp(Key key) { lock (Gate) { IncomingUp.Add(key); Volatile.Write(ref _incomingAny, 1); } }

    /// <summary>Pressed during this frame.</summary>
    public static bool GetKeyDown(Key key) => DownThisFrame.Contains(key);
    public static bool GetKeyUp(Key key) => UpThisFrame.Contains(key);
    public static bool GetKey(Key key) => Held.Contains(key);

    /// <summary>The device back key (Escape) was pressed this frame.</summary>
    public static bool BackPressed => DownThisFrame.Contains(Key.Escape) || DownThisFrame.Contains(Key.Back);

    /// <summary>Start of the input phase: what was queued becomes this frame's input.</summary>
    internal static void BeginFrame()
    {
        // No input came and none is left from the last frame (most frames): nothing to move or clear.
        if (Volatile.Read(ref _incomingAny) == 0 && ThisFrame.Count == 0 && DownThisFrame.Count == 0 && UpThisFrame.Count == 0)
        {
            PrimaryPressedThisFrame = false;
            PrimaryReleasedThisFrame = false;
            return;
        }
        lock (Gate)
        {
            _incomingAny = 0;
            ThisFrame.Clear();
            ThisFrame.AddRange(Incoming);
            Incoming.Clear();
            DownThisFrame.Clear();
            UpThisFrame.Clear();
            foreach (var k in IncomingDown) { DownThisFrame.Add(k); Held.Add(k); }
            foreach (var k in IncomingUp) { UpThisFrame.Add(k); Held.Remove(k); }
            IncomingDown.Clear();
            IncomingUp.Clear();
        }
        PrimaryPressedThisFrame = false;
        PrimaryReleasedThisFrame = false;
        foreach (var s in ThisFrame)
        {
            PointerPosition = s.Position;
            PointerHeld = s.Action != PointerAction.Up;
            if (s.PointerId != 0) continue;
            if (s.Action == PointerAction.Down) PrimaryPressedThisFrame = true;
            else if (s.Action == PointerAction.Up) PrimaryReleasedThisFrame = true;
        }
    }
}
