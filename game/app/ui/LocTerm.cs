namespace Rattlejar.App.UI;

/// <summary>The key of one term of the localisation service ("DAILY/TIME_LEFT"), as screens, data assets and records
/// carry it. Saved as {"_term": ...}.</summary>
[Serializable]
public sealed class LocTerm
{
    [SerializeField] private string _term = "";

    public LocTerm() { }

    public LocTerm(string term) => _term = term ?? "";

    public string Term => _term;

    public void SetTerm(string term) => _term = term ?? "";

    public override string ToString() => _term;
}
