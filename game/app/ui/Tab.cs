namespace Rattlejar.App.UI;

/// <summary>One tab of a <see cref="TabBar"/>: the object it shows, and its own object drawn over its siblings while
/// shown. <see cref="OnTabClicked"/> is bound to the tab's button.</summary>
public class Tab : Component
{
    public TabBar? bar;
    public GameObject? contents;

    public void Show()
    {
        contents?.SetActive(true);
        Transform.SetAsLastSibling();
    }

    public void Hide() => contents?.SetActive(false);

    public void OnTabClicked() => bar?.ShowTab(this);
}
