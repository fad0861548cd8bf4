/*
 * Builds a content folder unique to each instance, starts an engine host on it and removes both on
 * disposal.
 */
using Rattlejar.Engine;

namespace Rattlejar.Toolshed.Tests.Support;

/// <summary>A headless host with the toolshed's resets and load hooks, and a temporary content folder.</summary>
public sealed class ContentHost : IDisposable
{
    public ContentHost(Action<string>? writeContent = null)
    {
        ContentRoot = Path.Combine(Path.GetTempPath(), "rattlejar-tests", "content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(ContentRoot, "StaticDataAssets"));
        // Content is written before the host is constructed, so files are in place for whatever
        // the host or the load hooks read.
        writeContent?.Invoke(ContentRoot);
        var options = new HostOptions { ContentRoot = ContentRoot };
        options.Assemblies.Add(typeof(ToolshedAssembly).Assembly);
        Host = new HeadlessHost(options);
        LoadHooks.RunPhase(EngineBoot.Assemblies, LoadPhase.SubsystemRegistration);
    }

    public HeadlessHost Host { get; }
    public string ContentRoot { get; }

    public static void WriteAsset(string contentRoot, string typeName, string json) =>
        File.WriteAllText(Path.Combine(contentRoot, "StaticDataAssets", typeName + ".json"), json);

    public void Dispose()
    {
        // The host goes first, then its folder. An IOException from the delete is swallowed, so a
        // file still in use leaves the folder behind but does not fail the test.
        Host.Dispose();
        try { Directory.Delete(ContentRoot, true); } catch (IOException) { }
    }
}
