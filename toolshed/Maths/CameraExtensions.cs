using System.Numerics;
using Rattlejar.Engine;

namespace Rattlejar.Toolshed;

public static class CameraExtensions
{
    /// <summary>The world point is in front of the camera and inside its view (viewport x and y in [0, 1)).</summary>
    public static bool IsWorldPointInViewport(this Camera camera, Vector3 point)
    {
        var v = camera.WorldToViewportPoint(point);
        return v.X >= 0f && v.X < 1f && v.Y >= 0f && v.Y < 1f && v.Z > 0f;
    }
}
