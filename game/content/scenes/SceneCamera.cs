namespace Rattlejar.Content.Scenes;

/// <summary>
/// Makes its camera the view while it is enabled: the other main cameras (the first scene's) are switched off and
/// switched back on when this one goes, so a content scene can frame its own world.
/// </summary>
public sealed class SceneCamera : Component
{
    private readonly List<Camera> _covered = new();

    protected override void OnEnable()
    {
        var mine = GetComponent<Camera>();
        var all = Camera.AllEnabled;
        for (var i = all.Count - 1; i >= 0; i--)
        {
            var c = all[i];
            if (c == mine || !c.GameObject.CompareTag("MainCamera")) continue;
            _covered.Add(c);
            c.Enabled = false;
        }
    }

    protected override void OnDisable()
    {
        for (var i = 0; i < _covered.Count; i++)
            if (_covered[i].Exists()) _covered[i].Enabled = true;
        _covered.Clear();
    }
}
