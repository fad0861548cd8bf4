using System.Runtime.InteropServices;

namespace Rattlejar.Engine.Desktop;

/// <summary>
/// The window system's own message box (through SDL, which the window already uses), for what must be said before
/// or instead of the game window: another instance running, a data folder that can't be used. It blocks until a
/// button is pressed. Without a display it can't be shown, and the caller falls back to the terminal.
/// </summary>
public static class NativeMessageBox
{
    private const string Sdl = "libSDL2-2.0.so.0";
    private const uint ErrorFlag = 0x10, WarningFlag = 0x20;
    private const uint ReturnKeyDefault = 1, EscapeKeyDefault = 2;

    [StructLayout(LayoutKind.Sequential)]
    private struct ButtonData
    {
        public uint flags;
        public int buttonid;
        public IntPtr text;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct BoxData
    {
        public uint flags;
        public IntPtr window;
        public IntPtr title;
        public IntPtr message;
        public int numbuttons;
        public IntPtr buttons;
        public IntPtr colorScheme;
    }

    [DllImport(Sdl, EntryPoint = "SDL_ShowMessageBox")]
    private static extern int SdlShowMessageBox(ref BoxData data, out int buttonId);

    /// <summary>True when a display is there to show a box on.</summary>
    public static bool DisplayAvailable =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>
    /// Shows a box with the given buttons (the first answers Enter, the last Escape) and returns the index of the one
    /// pressed, or null when no box could be shown.
    /// </summary>
    public static int? Show(string title, string message, bool error, params string[] buttons)
    {
        if (!DisplayAvailable || buttons.Length == 0) return null;
        var strings = new List<IntPtr>();
        var buttonData = IntPtr.Zero;
        try
        {
            IntPtr Utf8(string s) { var p = Marshal.StringToCoTaskMemUTF8(s); strings.Add(p); return p; }
            var size = Marshal.SizeOf<ButtonData>();
            buttonData = Marshal.AllocHGlobal(size * buttons.Length);
            // The window system lays buttons out right to left in the order given; give them so they read left to right.
            for (var i = 0; i < buttons.Length; i++)
            {
                var flags = (i == 0 ? ReturnKeyDefault : 0) | (i == buttons.Length - 1 ? EscapeKeyDefault : 0);
                Marshal.StructureToPtr(new ButtonData { flags = flags, buttonid = i, text = Utf8(buttons[i]) }, buttonData + size * i, false);
            }
            var data = new BoxData
            {
                flags = error ? ErrorFlag : WarningFlag,
                title = Utf8(title),
                message = Utf8(message),
                numbuttons = buttons.Length,
                buttons = buttonData,
            };
            if (SdlShowMessageBox(ref data, out var pressed) != 0) return null;
            return pressed < 0 ? buttons.Length - 1 : pressed;    // closed by the window's own button: as Escape
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
        finally
        {
            foreach (var p in strings) Marshal.FreeCoTaskMem(p);
            if (buttonData != IntPtr.Zero) Marshal.FreeHGlobal(buttonData);
        }
    }
}
