using System.Numerics;

namespace Rattlejar.Engine;

/// <summary>
/// The UI raycaster: one for all canvases, registered with the event system when a canvas is enabled. It tests every
/// graphic that is a raycast target on the active canvases, in draw order, so a graphic drawn later is in front
/// (higher depth). Canvas groups that don't block raycasts and rect masks the point lies outside of leave the graphics
/// below them out. Priority 100 puts the UI in front of the world.
/// </summary>
public sealed class GraphicRaycaster : IRaycaster
{
    internal GraphicRaycaster() { }

    /// <summary>The raycaster of this run.</summary>
    public static GraphicRaycaster Instance => UISystem.Raycaster;

    public int Priority => 100;

    public bool IsActive => UISystem.Canvases.Count > 0;

    public void Raycast(Vector2 screenPosition, List<RaycastResult> results) => UISystem.Raycast(screenPosition, results);
}
