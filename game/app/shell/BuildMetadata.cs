namespace Rattlejar.App.Shell;

/// <summary>The version shown on the title screen and in the settings ("StaticDataAssets/BuildMetadata").</summary>
public sealed class BuildMetadata : StaticDataAsset<BuildMetadata>
{
    public string versionString = "0.0.0";
    public long buildNumber;

    /// <summary>"v {0}#{1}": version 1.4.2 with build 311 shows as "v 1.4.2#311".</summary>
    public static string FormattedVersionString => string.Format("v {0}#{1}", Instance.versionString, Instance.buildNumber);
}
