namespace Rattlejar.App.UI;

/// <summary>Turns its object to a random angle each time it is enabled (degrees; the ranges are drawn x, y, z in that
/// order; objects turn about z only, so x and y draw but change nothing).</summary>
public sealed class RandomRotationOnActivate : Component
{
    public FloatRange xRange, yRange;
    public FloatRange zRange = new(0f, 360f);

    protected override void OnEnable()
    {
        xRange.GetRandomPoint();
        yRange.GetRandomPoint();
        Transform.LocalRotation = zRange.GetRandomPoint();
    }
}
