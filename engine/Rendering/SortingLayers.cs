namespace Rattlejar.Engine;

/// <summary>Named sorting layers drawn in the order they were defined ("Default" first unless redefined).</summary>
public static class SortingLayers
{
    private static readonly List<string> Names = new() { "Default" };

    internal static void Reset() { Names.Clear(); Names.Add("Default"); }

    /// <summary>Replaces the layer list; "Default" is kept where given, else put first.</summary>
    public static void Define(params string[] names)
    {
        Names.Clear();
        if (Array.IndexOf(names, "Default") < 0) Names.Add("Default");
        foreach (var n in names) if (!Names.Contains(n)) Names.Add(n);
    }

    /// <summary>Draw position of a layer; unknown names draw with "Default".</summary>
    public static int IndexOf(string name)
    {
        var i = Names.IndexOf(name);
        return i >= 0 ? i : Names.IndexOf("Default");
    }

    public static IReadOnlyList<string> All => Names;
}
