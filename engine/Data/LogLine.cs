using System.Buffers;
using System.Globalization;

namespace Rattlejar.Engine;

/// <summary>
/// A log line put together from pieces in a buffer of the caller's (mostly on the stack) and written with
/// <see cref="Log.Info(ReadOnlySpan{char})"/>: a line with a number in it, written on a frame of play, makes no string.
/// A line longer than the buffer moves to a rented one, given back when it is written.
/// <code>
/// var line = new LogLine(stackalloc char[LogLine.StackSize]);
/// line.Add(Name); line.Add("Adding score: "); line.Add(score);
/// line.WriteInfo();
/// </code>
/// </summary>
public ref struct LogLine
{
    /// <summary>Characters a line's stack buffer has room for (most lines are far shorter).</summary>
    public const int StackSize = 128;

    private Span<char> _chars;
    private char[]? _rented;
    private int _length;

    public LogLine(Span<char> buffer)
    {
        _chars = buffer;
        _rented = null;
        _length = 0;
    }

    /// <summary>The line so far.</summary>
    public readonly ReadOnlySpan<char> Text => _chars[.._length];

    public void Add(ReadOnlySpan<char> text)
    {
        Room(text.Length);
        text.CopyTo(_chars[_length..]);
        _length += text.Length;
    }

    /// <summary>The number in invariant digits ("-12").</summary>
    public void Add(int value)
    {
        Room(11);
        value.TryFormat(_chars[_length..], out var n, default, CultureInfo.InvariantCulture);
        _length += n;
    }

    /// <summary>The number in invariant digits, as <see cref="float.ToString(IFormatProvider)"/> writes it with the
    /// invariant culture ("0.15", "-1E-05").</summary>
    public void Add(float value)
    {
        Room(16);
        value.TryFormat(_chars[_length..], out var n, default, CultureInfo.InvariantCulture);
        _length += n;
    }

    /// <summary>"True" or "False".</summary>
    public void Add(bool value) => Add(value ? "True" : "False");

    /// <summary>Writes the line as an info line and gives back a rented buffer.</summary>
    public void WriteInfo()
    {
        Log.Info(Text);
        if (_rented is not null) ArrayPool<char>.Shared.Return(_rented);
        _rented = null;
        _chars = default;
        _length = 0;
    }

    private void Room(int more)
    {
        if (_length + more <= _chars.Length) return;
        var bigger = ArrayPool<char>.Shared.Rent(Math.Max(_chars.Length * 2, _length + more));
        _chars[.._length].CopyTo(bigger);
        if (_rented is not null) ArrayPool<char>.Shared.Return(_rented);
        _rented = bigger;
        _chars = bigger;
    }
}
