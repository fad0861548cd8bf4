namespace Rattlejar.Engine;

/// <summary>
/// Base of the editor-made tables the game reads (tuning values, catalogues). One is read from
/// "content/&lt;path&gt;.json" through <see cref="Resources"/>, cached and shared, so treat it as read-only after load.
/// Its fields follow <see cref="JsonContract"/>. The name defaults to the type's name; a loaded one is named after
/// the last part of its path.
/// </summary>
public abstract class DataAsset : EngineObject
{
    protected DataAsset() => Name = GetType().Name;
}
