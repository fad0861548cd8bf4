namespace Rattlejar.Engine;

/// <summary>
/// Opens web addresses in the system's browser. Only addresses that <see cref="BrowserAddress.TryValidate"/> accepts
/// are opened; anything else is refused with a <see cref="BrowserResult.Outcome.Refused"/> result and no program is
/// started. Never throws. Main thread only.
/// </summary>
public interface IBrowserService
{
    BrowserResult Open(string url);
}
