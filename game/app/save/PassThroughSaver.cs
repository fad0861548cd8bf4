using System.Text.Json;
using Rattlejar.Engine;

namespace Rattlejar.App.Save;

/// <summary>
/// Holds the save slot of a feature that the game doesn't run yet, so its saved state survives untouched: the text
/// it loads is written back exactly as it was, and a reset gives the feature's starting record. A text that is not
/// a JSON object is refused like any saver refuses an unreadable record ("Invalid data string", then a reset).
/// Once the feature exists, its own saver takes this one's place in <see cref="PlayerProgress"/>.
/// </summary>
public sealed class PassThroughSaver : IPlayerProgressSaver
{
    private readonly Func<string> _startingRecord;
    private string? _text;

    /// <param name="startingRecord">Makes the compact JSON of the feature's starting record (called at each reset).</param>
    public PassThroughSaver(Func<string> startingRecord) => _startingRecord = startingRecord;

    public void LoadData(string dataString)
    {
        try
        {
            using var document = JsonDocument.Parse(dataString);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
                throw new JsonException("The saved text holds no record");
            _text = dataString;
        }
        catch (Exception e)
        {
            Log.Exception(new PlayerProgressException("Invalid data string", e, dataString));
            Reset();
        }
    }

    public void Reset() => _text = _startingRecord();

    public string GetData() => _text ??= _startingRecord();

    /// <summary>Forgets the held text, as in a new process.</summary>
    internal void Forget() => _text = null;
}
