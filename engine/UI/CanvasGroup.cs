namespace Rattlejar.Engine;

/// <summary>
/// Settings for a whole subtree: <see cref="Alpha"/> multiplies into everything drawn below (nested groups multiply
/// further), <see cref="Interactable"/> false makes the controls below non-interactable, <see cref="BlocksRaycasts"/>
/// false lets presses pass through its graphics to what is behind. <see cref="IgnoreParentGroups"/> makes this group
/// start afresh instead of combining with the groups above it.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;
    private bool _interactable = true;
    private bool _blocksRaycasts = true;
    private bool _ignoreParentGroups;

    /// <summary>0..1.</summary>
    public float Alpha { get => _alpha; set => _alpha = float.IsNaN(value) ? 0f : Mathf.Clamp01(value); }

    public bool Interactable { get => _interactable; set { if (_interactable == value) return; _interactable = value; NotifyControls(); } }

    public bool BlocksRaycasts { get => _blocksRaycasts; set => _blocksRaycasts = value; }

    public bool IgnoreParentGroups { get => _ignoreParentGroups; set { if (_ignoreParentGroups == value) return; _ignoreParentGroups = value; NotifyControls(); } }

    protected override void OnEnable() => NotifyControls();
    protected override void OnDisable() => NotifyControls();

    private static readonly List<Selectable> Scratch = new();

    /// <summary>Controls below show their interactable state again.</summary>
    private void NotifyControls()
    {
        GameObject.GetComponentsInChildren(true, Scratch);
        for (var i = 0; i < Scratch.Count; i++) Scratch[i].OnCanvasGroupChanged();
        Scratch.Clear();
    }

    /// <summary>Whether the groups at and above <paramref name="t"/> let controls there be used.</summary>
    internal static bool GroupsAllowInteraction(Transform t)
    {
        for (var p = t; p is not null; p = p.Parent)
        {
            var comps = p.GameObject.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not CanvasGroup g || !g.IsActiveAndEnabled) continue;
                if (!g._interactable) return false;
                if (g._ignoreParentGroups) return true;
            }
        }
        return true;
    }
}
