using System.Numerics;
using Rattlejar.Engine;

namespace Rattlejar.Toolshed;

/// <summary>
/// Drives the local scale along curves over 0..1 for <see cref="curveTime"/> game seconds (one curve for all axes,
/// or one per axis with <see cref="perAxis"/>), times <see cref="maxScale"/>, then disables itself.
/// <see cref="Replay"/> runs it again from the start.
/// </summary>
public class ScaleOnCurve : Component
{
    public bool perAxis;
    public float maxScale = 1f;
    public AnimationCurve globalScale = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    public AnimationCurve xScale = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    public AnimationCurve yScale = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    public AnimationCurve zScale = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    /// <summary>Seconds the curves take.</summary>
    public float curveTime = 1f;
    /// <summary>Seconds run so far.</summary>
    public float lifeTime;

    protected override void Update()
    {
        lifeTime += Time.DeltaTime;
        // A curve time of 0 or less is over at once (and must not give 0 / 0 on a paused frame).
        var u = curveTime > 0f ? lifeTime / curveTime : float.PositiveInfinity;
        Transform.LocalScale = perAxis
            ? new Vector3(xScale.Evaluate(u), yScale.Evaluate(u), zScale.Evaluate(u)) * maxScale
            : new Vector3(globalScale.Evaluate(u) * maxScale);
        if (u > 1f) Enabled = false;
    }

    /// <summary>Restarts the curves and enables the component.</summary>
    public void Replay()
    {
        lifeTime = 0f;
        Enabled = true;
    }
}
