namespace Rattlejar.Engine;

/// <summary>A mesh effect: a component on a graphic's object that changes the graphic's mesh after it is filled
/// (local rect space), in component order. Call <see cref="Graphic.SetVerticesDirty"/> when the effect changes.</summary>
public interface IMeshModifier
{
    void ModifyMesh(List<DrawVertex> vertices, List<int> indices);
}
