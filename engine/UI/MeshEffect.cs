namespace Rattlejar.Engine;

/// <summary>Base of mesh effects: finds the graphic on its object and has it remade when the effect is turned on or
/// off. Subclasses modify the mesh in <see cref="ModifyMesh"/> and call <see cref="Refresh"/> when their settings change.</summary>
public abstract class MeshEffect : Component, IMeshModifier
{
    private Graphic? _graphic;

    /// <summary>The graphic on this object (looked up on first use; again when it was destroyed).</summary>
    public Graphic? Graphic
    {
        get
        {
            if (_graphic is null || !_graphic.IsAlive) _graphic = GetComponent<Graphic>();
            return _graphic;
        }
    }

    public abstract void ModifyMesh(List<DrawVertex> vertices, List<int> indices);

    public void Refresh() => Graphic?.SetVerticesDirty();

    /// <summary>Subclasses that override this call the base first.</summary>
    protected override void OnEnable() => Refresh();

    /// <summary>Subclasses that override this call the base first.</summary>
    protected override void OnDisable() => Refresh();
}
