using System.Globalization;

namespace Rattlejar.App.UI;

/// <summary>
/// A text that shows a term of the localisation service with named parameters ("LEVEL", "DAYS" ...). The text
/// localiser on the same object (<see cref="localize"/>) fills in the parameters by asking this component, among the
/// other parameter providers there, and writes the finished text. Writing <see cref="Text"/> shows a plain text
/// instead (the localiser is switched off so a language change doesn't overwrite it); writing <see cref="LocTerm"/>
/// switches it back on. Parameters keep their order of first setting and stay when the text is replaced.
/// </summary>
public abstract class LocTextDisplay : Component, ILocalizationParamsProvider
{
    /// <summary>One named parameter of the text.</summary>
    [Serializable]
    public sealed class LocParam
    {
        public string key = "";
        public string value = "";
    }

    /// <summary>The text localiser on this object (set by the template; looked up when not).</summary>
    public Localize? localize;

    private readonly List<LocParam> _params = new();

    private Localize? Localizer
    {
        get
        {
            if (!localize.Exists()) localize = GetComponent<Localize>();
            return localize;
        }
    }

    /// <summary>The parameters set so far, in the order their keys were first set.</summary>
    public IReadOnlyList<LocParam> Parameters => _params;

    /// <summary>The text now shown.</summary>
    public string Text
    {
        get => GetDisplayText();
        set
        {
            var l = Localizer;
            if (l is not null) l.IsOn = false;
            SetDisplayText(value ?? "");
        }
    }

    /// <summary>The localiser's term; writing one switches localising on, makes a non-empty term current (an empty
    /// one keeps the previous term) and localises now.</summary>
    public string LocTerm
    {
        get => Localizer?.Term ?? "";
        set
        {
            var l = Localizer;
            if (l is null)
            {
                Log.Error($"{GetType().Name} on '{Name}' has no text localiser for the term {value}");
                return;
            }
            l.IsOn = true;
            if (!string.IsNullOrEmpty(value)) l.Term = value;
            l.OnLocalize(true);
        }
    }

    /// <summary>Sets a parameter (replacing the value of its key, or appending it); localises now when
    /// <paramref name="relocalize"/>. Callers setting several pass false for all but the last.</summary>
    public void SetParameterValue(string key, string value, bool relocalize)
    {
        ArgumentNullException.ThrowIfNull(key);
        var p = Find(key);
        if (p is null) _params.Add(new LocParam { key = key, value = value ?? "" });
        else p.value = value ?? "";
        if (relocalize) Localizer?.OnLocalize(true);
    }

    /// <summary>The same with the number's plain decimal text (no separators; a minus sign for negatives).</summary>
    public void SetParameterValue(string key, int value, bool relocalize) =>
        SetParameterValue(key, value.ToString(CultureInfo.InvariantCulture), relocalize);

    /// <summary>The value of the first parameter whose key is exactly <paramref name="Param"/>, or null.</summary>
    public virtual string? GetParameterValue(string Param) => Find(Param)?.value;

    private LocParam? Find(string key)
    {
        for (var i = 0; i < _params.Count; i++)
            if (string.Equals(_params[i].key, key, StringComparison.Ordinal)) return _params[i];
        return null;
    }

    /// <summary>The text now shown.</summary>
    public abstract string GetDisplayText();

    /// <summary>Shows a text.</summary>
    public abstract void SetDisplayText(string text);
}
