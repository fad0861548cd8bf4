namespace Rattlejar.Engine;

/// <summary>
/// The install-attribution service: learns where an install came from and reports it to a listener. It is set up
/// once with the developer key of the game's account (a setting of the game; implementations never log it) and then
/// started. Every call is fire-and-forget and never throws; reports reach the listener on the main thread at a later
/// frame. Main thread only.
/// </summary>
public interface IAttributionService
{
    /// <summary>Sets the service up with the developer key, the store's app id ("" where the store gives none) and the
    /// listener of its reports.</summary>
    void Init(string devKey, string appId, IAttributionListener listener);

    /// <summary>Starts the service: it reports the install's origin once it knows it.</summary>
    void Start();

    /// <summary>The service's own logger: one line under a tag.</summary>
    void LogMessage(string tag, string message);
}
