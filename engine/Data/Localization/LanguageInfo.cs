namespace Rattlejar.Engine;

/// <summary>One language the game offers: its name ("English"), code ("en"), number/date culture and direction.</summary>
[Serializable]
public sealed class LanguageInfo
{
    public string name = "";
    public string code = "";
    public string culture = "";
    public bool rightToLeft;

    public override string ToString() => $"{name} ({code})";
}
