namespace Rattlejar.Engine;

/// <summary>
/// A record that wants to prepare itself before its fields are written and to fix itself up after they were read.
/// <see cref="OnBeforeSerialize"/> runs before any of the record's fields (nested records included) are written;
/// <see cref="OnAfterDeserialize"/> runs once every field, nested records included, has been read.
/// </summary>
public interface ISerializationCallbackReceiver
{
    void OnBeforeSerialize();
    void OnAfterDeserialize();
}
