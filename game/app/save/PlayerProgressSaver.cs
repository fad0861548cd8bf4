using System.Text.Json;
using Rattlejar.Engine;

namespace Rattlejar.App.Save;

/// <summary>
/// Base of a feature saver whose state is a record of type <typeparamref name="TPlayerProgressState"/>: reading and
/// validating the JSON text and writing it back are done here; the feature says how to reset, install and give its
/// state.
/// </summary>
public abstract class PlayerProgressSaver<TPlayerProgressState> : IPlayerProgressSaver
    where TPlayerProgressState : class, IPlayerProgressState
{
    /// <summary>
    /// Installs the record read from <paramref name="dataString"/> when it validates. A record that fails validation
    /// logs "Invalid save data. Resetting"; a text that can't be read (malformed JSON, JSON null, a value of the wrong
    /// kind) or whose loading throws logs a <see cref="PlayerProgressException"/> "Invalid data string" carrying the
    /// text. Either way the feature is reset.
    /// </summary>
    public void LoadData(string dataString)
    {
        try
        {
            var record = JsonContract.FromJson<TPlayerProgressState>(dataString)
                         ?? throw new JsonException("The saved text holds no record");
            if (record.TryValidate() || CanRepair(record))
                LoadState(record);
            else
            {
                Log.Warning("Invalid save data. Resetting");
                Reset();
            }
        }
        catch (Exception e)
        {
            Log.Exception(new PlayerProgressException("Invalid data string", e, dataString));
            Reset();
        }
    }

    /// <summary>A record that fails validation is reset unless the feature says here that it mends such records
    /// itself (in <see cref="LoadState"/>); by default none is mended.</summary>
    protected virtual bool CanRepair(TPlayerProgressState state) => false;

    /// <summary>Puts the feature back to its starting state.</summary>
    public abstract void Reset();

    /// <summary>Makes <paramref name="state"/> the feature's current state.</summary>
    protected abstract void LoadState(TPlayerProgressState state);

    /// <summary>The feature's current state record.</summary>
    protected abstract TPlayerProgressState GetState();

    public string GetData() => JsonContract.ToJson(GetState());
}
