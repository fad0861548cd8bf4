namespace Rattlejar.App.Save;

/// <summary>A feature's saved state record.</summary>
public interface IPlayerProgressState
{
    /// <summary>False when a loaded record is unusable; the feature is then reset.</summary>
    bool TryValidate();
}
