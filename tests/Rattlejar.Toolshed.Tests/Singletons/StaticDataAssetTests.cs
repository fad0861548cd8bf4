/*
 * Checks that a StaticDataAsset is read from the content folder by its type name, held after the
 * first read, and replaced by a default instance when its file is absent. ContentHost supplies a
 * fresh folder for each test that loads.
 */
using Rattlejar.Engine;
using Rattlejar.Toolshed.Tests.Support;

namespace Rattlejar.Toolshed.Tests.Singletons;

public sealed class ToyTable : StaticDataAsset<ToyTable>
{
    /// <summary>
    /// These defaults differ from the 3 and "Jar" in the written file, so values that were not
    /// loaded would show.
    /// </summary>
    public int rows = -1;
    public string title = "untitled";
}

public sealed class MissingTable : StaticDataAsset<MissingTable>
{
    public int rows = 7;
}

public class StaticDataAssetTests
{
    [Fact]
    public void Resources_path_is_the_folder_followed_directly_by_the_type_name()
    {
        Assert.Equal("ToyTable", ToyTable.FileName);
        Assert.Equal("StaticDataAssets/ToyTable", ToyTable.ResourcesPath);
    }

    [Fact]
    public void Loads_from_its_resources_path_once_and_holds_it()
    {
        using var t = new ContentHost(root => ContentHost.WriteAsset(root, "ToyTable", "{\"rows\":3,\"title\":\"Jar\"}"));
        var first = ToyTable.Instance;
        Assert.Equal(3, first.rows);
        Assert.Equal("Jar", first.title);
        Assert.Same(first, ToyTable.Instance);
    }

    [Fact]
    public void A_missing_asset_gives_an_empty_one_and_exactly_one_error_line()
    {
        using var t = new ContentHost();
        using var log = Log.Capture();

        var first = MissingTable.Instance;
        var second = MissingTable.Instance;

        Assert.Same(first, second);
        Assert.Equal(7, first.rows); // field defaults
        Assert.Single(log.Lines(LogLevel.Error), "No instance of Static Data Asset found: MissingTable");
    }
}
