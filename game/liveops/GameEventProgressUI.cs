using System.Globalization;

namespace Rattlejar.LiveOps;

/// <summary>
/// The in-round goal meter of a tracked mission, shown in the score's place: a fill and the progress and target joined
/// by "/", refreshed every frame (the texts are written only when the numbers change). The goals' own names and icons
/// come with the missions feature.
/// </summary>
public sealed class GameEventProgressUI : Component
{
    public UIText? progressText;
    public Image? fill;

    public Mission? Mission { get; private set; }

    private int _shownProgress = int.MinValue, _shownTarget = int.MinValue;

    /// <summary>Shows the meter for the mission.</summary>
    public void Show(Mission mission)
    {
        Mission = mission;
        _shownProgress = _shownTarget = int.MinValue;
        GameObject.SetActive(true);
        Refresh();
    }

    protected override void Update() => Refresh();

    private void Refresh()
    {
        var m = Mission;
        if (m is null) return;
        if (m.ProgressQuantity == _shownProgress && m.target.quantity == _shownTarget) return;
        _shownProgress = m.ProgressQuantity;
        _shownTarget = m.target.quantity;
        if (progressText is not null)
            progressText.Text = _shownProgress.ToString(CultureInfo.CurrentCulture) + "/" + _shownTarget.ToString(CultureInfo.CurrentCulture);
        if (fill is not null) fill.FillAmount = m.NormalizedProgress;
    }
}
