namespace Rattlejar.App.UI;

/// <summary>A stack of sliding screens: going to a screen slides the top one out to the left and the new one in from
/// the right; going back slides the top one out to the right and the one below in from the left.</summary>
public class ScreenStack : Component
{
    public AnimatedScreen? startScreen;

    private readonly Stack<AnimatedScreen> _screens = new();

    /// <summary>The top screen, or null.</summary>
    public AnimatedScreen? ShowingScreen => _screens.Count > 0 ? _screens.Peek() : null;

    public int NumScreens => _screens.Count;

    protected override void Awake()
    {
        if (startScreen is not null) _screens.Push(startScreen);
    }

    public void GoTo(AnimatedScreen screen)
    {
        ArgumentNullException.ThrowIfNull(screen);
        ShowingScreen?.AnimateOut(false);
        _screens.Push(screen);
        screen.AnimateIn(false);
    }

    public void GoBack()
    {
        if (_screens.Count <= 1)
        {
            Log.Warning("Tried to go back when already at front of stack");
            return;
        }
        _screens.Pop().AnimateOut(true);
        _screens.Peek().AnimateIn(true);
    }
}
