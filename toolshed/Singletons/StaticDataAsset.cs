using Rattlejar.Engine;

namespace Rattlejar.Toolshed;

/// <summary>
/// A data-asset singleton: the table stored under "StaticDataAssets/" + its type name, loaded on first read and
/// held for the run. A missing asset gives an empty one in memory and one error line.
/// </summary>
public abstract class StaticDataAsset<T> : DataAsset where T : StaticDataAsset<T>, new()
{
    private static T? _instance;

    static StaticDataAsset() { lock (StaticBehaviour.TypeResets) StaticBehaviour.TypeResets.Add(static () => _instance = null); }

    /// <summary>The type's name without its namespace.</summary>
    public static string FileName => typeof(T).Name;

    public static string ResourcesPath => "StaticDataAssets/" + FileName;

    /// <summary>The asset; never null.</summary>
    public static T Instance
    {
        get
        {
            if (_instance.Exists()) return _instance!;
            _instance = Resources.Load<T>(ResourcesPath);
            if (_instance is null)
            {
                _instance = new T();
                Log.Error("No instance of Static Data Asset found: " + FileName);
            }
            return _instance;
        }
    }
}
