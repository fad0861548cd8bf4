namespace Rattlejar.App.UI;

/// <summary>Sends a view out when the back key is pressed: while this component is enabled its handler is registered
/// with <see cref="BackButtonHandler"/>, and it consumes the press.</summary>
public class AnimateOutWithBackButton : Component
{
    public AnimateInOut? animator;

    private BackButtonHandler.HandleBackDelegate? _handler;

    protected override void OnEnable() => BackButtonHandler.AddHandler(_handler ??= HandleBackButton);

    protected override void OnDisable()
    {
        if (_handler is not null) BackButtonHandler.RemoveHandler(_handler);
    }

    public bool HandleBackButton()
    {
        animator?.AnimateOut();
        return true;
    }
}
