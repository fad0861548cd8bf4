namespace Rattlejar.Engine;

/// <summary>
/// The per-object text localiser: holds a term, an on/off switch, and writes the term's finished text into the
/// <see cref="ITextTarget"/> on its object, asking every <see cref="ILocalizationParamsProvider"/> there for the
/// named parameters. While on, it localises again when enabled and whenever the language changes.
/// </summary>
public sealed class Localize : Component
{
    private static readonly List<Localize> Active = new();
    private readonly List<ILocalizationParamsProvider> _providers = new(2);
    private string _term = "";

    /// <summary>The term shown ("" for none).</summary>
    public string Term
    {
        get => _term;
        set => _term = value ?? "";
    }

    /// <summary>When off, the text is left alone (someone wrote a plain text instead).</summary>
    public bool IsOn { get; set; } = true;

    /// <summary>The text last written.</summary>
    public string LastText { get; private set; } = "";

    [ProcessReset]
    internal static void ResetAll() => Active.Clear();

    protected override void OnEnable()
    {
        Active.Add(this);
        if (IsOn) OnLocalize();
    }

    protected override void OnDisable() => Active.Remove(this);

    /// <summary>Localises now. Without <paramref name="force"/> nothing happens while the switch is off.</summary>
    public bool OnLocalize(bool force = false)
    {
        if (!force && !IsOn) return false;
        if (string.IsNullOrEmpty(_term)) return false;
        var target = GetComponent<ITextTarget>();
        if (target is null) return false;
        GameObject.GetComponents(_providers);
        var text = Localization.Translate(_term, _paramLookup);
        _providers.Clear();
        LastText = text;
        target.Text = text;
        return true;
    }

    /// <summary><see cref="ParamLookup"/> made into a delegate with the localiser, so a label spawned from a pool (a
    /// connection's count, each ring) is localised without allocating, its first time too.</summary>
    private readonly Func<string, string?> _paramLookup;

    public Localize() => _paramLookup = ParamLookup;

    private string? ParamLookup(string name)
    {
        foreach (var p in _providers)
        {
            var v = p.GetParameterValue(name);
            if (v is not null) return v;
        }
        return null;
    }

    internal static void LocalizeAll()
    {
        for (var i = 0; i < Active.Count; i++)
            if (Active[i].IsOn) Active[i].OnLocalize();
    }
}
