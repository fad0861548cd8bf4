namespace Rattlejar.App.UI;

/// <summary>
/// The app-wide stack of back-key handlers (the device back key is Escape). Screens and popups add a handler while
/// they are shown and remove it when they are hidden; one press is offered to the handlers from the newest to the
/// oldest until one says it consumed it. A handler may add or remove handlers (itself or older ones) while the press
/// is walked: handlers removed by then are not offered the press, those added are offered the next one.
/// </summary>
public sealed class BackButtonHandler : StaticBehaviour<BackButtonHandler>
{
    /// <summary>A back-key handler: true when it consumed the press.</summary>
    public delegate bool HandleBackDelegate();

    private readonly List<HandleBackDelegate> _backButtonActions = new();
    // The press being walked: a copy, so handlers may change the list meanwhile.
    private readonly List<HandleBackDelegate> _walk = new();
    private bool _walking;
    private int _pressNumber;

    /// <summary>The number of the back press being offered now; 0 while none is (presses are counted from 1).</summary>
    public static int CurrentPress => Instance is { _walking: true } i ? i._pressNumber : 0;

    /// <summary>Handlers now registered, newest last (for tests and diagnostics).</summary>
    internal IReadOnlyList<HandleBackDelegate> Handlers => _backButtonActions;

    /// <summary>Adds <paramref name="handler"/> as the newest (a handler may be added more than once).</summary>
    public static void AddHandler(HandleBackDelegate handler)
    {
        if (handler is null) return;
        Instance?._backButtonActions.Add(handler);
    }

    /// <summary>Removes the first entry that is the same handler (bound to the same object and operation).</summary>
    public static bool RemoveHandler(HandleBackDelegate handler)
    {
        var instance = Instance;
        return instance is not null && handler is not null && instance._backButtonActions.Remove(handler);
    }

    /// <summary>Offers one back press to the handlers, newest first.</summary>
    public static void HandleBackButtonPressed() => Instance?.OfferPress();

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Escape)) OfferPress();
    }

    private void OfferPress()
    {
        if (_walking) return; // a handler pressing back again from inside the walk is not a second press
        _walk.Clear();
        _walk.AddRange(_backButtonActions);
        _walking = true;
        _pressNumber++;
        try
        {
            for (var i = _walk.Count - 1; i >= 0; i--)
            {
                var handler = _walk[i];
                if (handler is null || !StillRegistered(handler)) continue;
                bool consumed;
                try { consumed = handler(); }
                catch (Exception e)
                {
                    Log.Exception(e);
                    consumed = false;
                }
                if (consumed) return;
            }
        }
        finally
        {
            _walking = false;
            _walk.Clear();
        }
    }

    private bool StillRegistered(HandleBackDelegate handler)
    {
        var list = _backButtonActions;
        for (var i = 0; i < list.Count; i++)
            if (list[i] == handler) return true;
        return false;
    }
}
