namespace Rattlejar.App.UI;

/// <summary>Gives the canvas on its object the camera of the scene object named "RenderCam".</summary>
public sealed class SetCanvasRenderCamera : Component
{
    public const string RENDER_CAM_NAME = "RenderCam";

    protected override void OnEnable()
    {
        var go = GameObject.Find(RENDER_CAM_NAME);
        if (go is null)
        {
            Log.Warning("Couldn't find RenderCam in scene");
            return;
        }
        if (GetComponent<Canvas>() is { } canvas) canvas.WorldCamera = go.GetComponent<Camera>();
    }
}
