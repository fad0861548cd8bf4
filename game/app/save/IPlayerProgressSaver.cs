namespace Rattlejar.App.Save;

/// <summary>
/// Moves one feature's saved state in and out of the save record as a JSON text. A saver is made with no arguments
/// and holds no state of its own beyond what it moves; the feature's state lives with the feature.
/// </summary>
public interface IPlayerProgressSaver
{
    /// <summary>Takes the feature's saved JSON text; a text that can't be used resets the feature.</summary>
    void LoadData(string dataString);

    /// <summary>Puts the feature back to its starting state.</summary>
    void Reset();

    /// <summary>The compact JSON text of the feature's current state.</summary>
    string GetData();
}
