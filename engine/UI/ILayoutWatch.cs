namespace Rattlejar.Engine;

/// <summary>A layout component whose inputs are checked each layout update.</summary>
internal interface ILayoutWatch
{
    /// <summary>A hash of everything the component's result depends on that nothing marks explicitly.</summary>
    long ComputeSignature();

    /// <summary>The signature taken right after the last layout.</summary>
    long Signature { get; set; }
}
