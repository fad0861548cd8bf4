namespace Rattlejar.App.UI;

/// <summary>One page dot: <see cref="onRoot"/> shows while it is the current page's.</summary>
public sealed class DotIndicator : Component
{
    public GameObject? onRoot;

    public void Toggle(bool selected) => onRoot?.SetActive(selected);
}
