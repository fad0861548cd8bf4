namespace Rattlejar.Engine;

/// <summary>Hears what the install-attribution service reports. Calls arrive on the main thread.</summary>
public interface IAttributionListener
{
    /// <summary>Where the install came from, as a JSON object of the service's fields.</summary>
    void OnConversionDataReceived(string conversionData);

    /// <summary>The install's origin could not be learned.</summary>
    void OnConversionDataFailed(string error);

    /// <summary>The app was opened through an attributed link, as a JSON object of the link's fields.</summary>
    void OnAppOpenAttributionReceived(string attributionData);

    /// <summary>The link the app was opened through could not be read.</summary>
    void OnAppOpenAttributionFailed(string error);
}
