namespace Rattlejar.App.UI;

/// <summary>An endless slide: the object moves from where it was enabled by <see cref="repeatOffset"/> every
/// <see cref="repeatTime"/> seconds and jumps back, starting <see cref="startPoint"/> of the way into a cycle (a
/// pattern whose offset is one tile repeats seamlessly).</summary>
public sealed class ScrollRepeat : Component
{
    public Vector3 repeatOffset = new(100f, 0f, 0f);
    public float repeatTime = 1f;
    public float startPoint;
    private Vector3 startPos;
    private float t;

    protected override void OnEnable()
    {
        startPos = Transform.LocalPosition;
        t = repeatTime * startPoint;
    }

    protected override void Update()
    {
        if (!(repeatTime > 0f)) return;
        t = (t + Time.DeltaTime) % repeatTime;
        if (t < 0f) t += repeatTime;
        Transform.LocalPosition = startPos + repeatOffset * (t / repeatTime);
    }
}
