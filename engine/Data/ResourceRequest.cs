namespace Rattlejar.Engine;

/// <summary>A resource load that reports completion in a later frame; <see cref="Asset"/> is what was found
/// (null when nothing is at the path).</summary>
public sealed class ResourceRequest : AsyncOperation
{
    internal ResourceRequest(string path, object? asset)
    {
        Path = path;
        Asset = asset;
    }

    public string Path { get; }

    public object? Asset { get; }
}
