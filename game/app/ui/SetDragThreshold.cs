namespace Rattlejar.App.UI;

/// <summary>Sets the drag threshold of the UI for the screen it runs on: a physical distance in inches (times a
/// margin for fingers), in pixels of this screen (100 dots per inch assumed where the screen reports fewer than 10).</summary>
public sealed class SetDragThreshold : Component
{
    public float dragThresholdDistInches = 0.1f;
    public float touchThresholdMultiplier = 2f;

    /// <summary>The threshold set last, in pixels.</summary>
    public int Pixels { get; private set; }

    protected override void OnEnable() => UpdateDragThreshold();

    public void UpdateDragThreshold()
    {
        var dpi = Screen.Dpi < 10f ? 100f : Screen.Dpi;
        Pixels = (int)Math.Round(touchThresholdMultiplier * dragThresholdDistInches * dpi, MidpointRounding.ToEven);
        // The event system measures its threshold in units of 1/160 inch of the screen.
        EventSystem.DragThreshold = Pixels * 160f / dpi;
        Log.Info("Setting drag threshold");
    }
}
