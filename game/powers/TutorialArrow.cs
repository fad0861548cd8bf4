namespace Rattlejar.Powers;

/// <summary>
/// One pointing arrow of the tutorial's arrow cluster (the component on the arrow template). When it becomes enabled
/// it takes a random size from <see cref="scaleRange"/>; the cluster then sets the size it placed the arrow with,
/// which is the one that stays.
/// </summary>
public sealed class TutorialArrow : Component
{
    public FloatRange scaleRange = new(0.9f, 1.1f);

    protected override void OnEnable()
    {
        var s = scaleRange.GetRandomPoint();
        Transform.LocalScale = new Vector3(s, s, 1f);
    }
}
