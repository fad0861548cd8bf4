using System.Text;
using Rattlejar.Engine;

namespace Rattlejar.Toolshed;

/// <summary>Log formatting. The text builder is shared: main thread only, and an element-text function must not call
/// <see cref="GetLogString{T}(IEnumerable{T}, Func{T, string})"/> itself.</summary>
public static class LogUtils
{
    private static readonly StringBuilder _sb = new();

    /// <summary>"[a, b, c]" from each element's own text; a null element adds nothing between its separators.</summary>
    public static string GetLogString<T>(IEnumerable<T> collection)
    {
        _sb.Clear();
        _sb.Append('[');
        var first = true;
        foreach (var element in collection)
        {
            if (!first) _sb.Append(", ");
            first = false;
            if (element is not null) _sb.Append(element.ToString());
        }
        _sb.Append(']');
        var text = _sb.ToString();
        _sb.Clear();
        return text;
    }

    /// <summary>The same with each element's text given by <paramref name="getElementStringMethod"/>.</summary>
    public static string GetLogString<T>(IEnumerable<T> collection, Func<T, string?> getElementStringMethod)
    {
        _sb.Clear();
        _sb.Append('[');
        var first = true;
        foreach (var element in collection)
        {
            if (!first) _sb.Append(", ");
            first = false;
            _sb.Append(getElementStringMethod(element));
        }
        _sb.Append(']');
        var text = _sb.ToString();
        _sb.Clear();
        return text;
    }

    /// <summary>An info line with the text in a rich-text colour tag: &lt;color="#RRGGBB"&gt;text&lt;/color&gt; (alpha
    /// left out). The engine's log has no per-object context, so <paramref name="context"/> is not written.</summary>
    public static void LogColor(string log, Color color, EngineObject? context = null)
    {
        Log.Info(ColorTag(log, color));
    }

    internal static string ColorTag(string log, Color color) =>
        "<color=\"#" + Channel(color.r) + Channel(color.g) + Channel(color.b) + "\">" + log + "</color>";

    private static string Channel(float v) => Mathf.RoundToInt(Mathf.Clamp01(v) * 255f).ToString("X2");
}
