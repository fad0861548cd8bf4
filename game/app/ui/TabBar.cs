namespace Rattlejar.App.UI;

/// <summary>A row of tabs of which one shows its contents.</summary>
public class TabBar : Component
{
    public Tab[] tabs = Array.Empty<Tab>();

    /// <summary>Hides the contents of every other listed tab, then shows <paramref name="tab"/> (listed or not) on top.</summary>
    public void ShowTab(Tab tab)
    {
        ArgumentNullException.ThrowIfNull(tab);
        foreach (var t in tabs)
            if (t is not null && !ReferenceEquals(t, tab)) t.contents?.SetActive(false);
        tab.Show();
    }
}
