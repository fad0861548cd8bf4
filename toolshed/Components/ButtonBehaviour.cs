using Rattlejar.Engine;

namespace Rattlejar.Toolshed;

/// <summary>
/// Base of button components: while it is enabled, <see cref="OnButtonClicked"/> (the subclass's own) is a listener of
/// the click event of the <see cref="Engine.Button"/> on the same object, so it runs once per click exactly while the
/// component is enabled. Subclasses that override <see cref="OnActivated"/> or <see cref="OnDeactivated"/> call the base
/// step first.
/// </summary>
public abstract class ButtonBehaviour : Component
{
    private Button? _button;
    private Action? _clickListener;

    /// <summary>The button on this object (looked up on first use; again when the one found was destroyed).</summary>
    public Button? Button
    {
        get
        {
            if (!_button.Exists()) _button = GetComponent<Button>();
            return _button;
        }
    }

    protected override void OnEnable() => OnActivated();

    protected override void OnDisable() => OnDeactivated();

    /// <summary>Runs when the component becomes enabled: listens to the button's clicks.</summary>
    protected virtual void OnActivated()
    {
        var button = Button;
        if (button is null)
        {
            Log.Error($"{GetType().Name} on '{Name}' has no button to listen to");
            return;
        }
        button.OnClick.AddListener(_clickListener ??= OnButtonClicked);
    }

    /// <summary>Runs when the component becomes disabled: stops listening.</summary>
    protected virtual void OnDeactivated()
    {
        if (_clickListener is not null) Button?.OnClick.RemoveListener(_clickListener);
    }

    /// <summary>The click handler.</summary>
    protected abstract void OnButtonClicked();
}
