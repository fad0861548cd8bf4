using System.Numerics;
using Rattlejar.Engine;

namespace Rattlejar.Toolshed;

/// <summary>Transform shortcuts. Transforms turn about z only (degrees, counter-clockwise).</summary>
public static class TransformExtensions
{
    // Corners of the last GetWorldRect call; shared, so that call is main thread only.
    private static Vector3[]? _worldRectCache;

    /// <summary>Replaces x of the local position (<see cref="Space.Self"/>) or of the world position.</summary>
    public static void SetXPos(this Transform transform, float value, Space space)
    {
        if (space == Space.Self) { var p = transform.LocalPosition; p.X = value; transform.LocalPosition = p; }
        else { var p = transform.Position; p.X = value; transform.Position = p; }
    }

    /// <summary>Replaces y of the local position (<see cref="Space.Self"/>) or of the world position.</summary>
    public static void SetYPos(this Transform transform, float value, Space space)
    {
        if (space == Space.Self) { var p = transform.LocalPosition; p.Y = value; transform.LocalPosition = p; }
        else { var p = transform.Position; p.Y = value; transform.Position = p; }
    }

    /// <summary>Replaces z of the local position (<see cref="Space.Self"/>) or of the world position.</summary>
    public static void SetZPos(this Transform transform, float value, Space space)
    {
        if (space == Space.Self) { var p = transform.LocalPosition; p.Z = value; transform.LocalPosition = p; }
        else { var p = transform.Position; p.Z = value; transform.Position = p; }
    }

    public static void SetXScale(this Transform transform, float value) { var s = transform.LocalScale; s.X = value; transform.LocalScale = s; }
    public static void SetYScale(this Transform transform, float value) { var s = transform.LocalScale; s.Y = value; transform.LocalScale = s; }
    public static void SetZScale(this Transform transform, float value) { var s = transform.LocalScale; s.Z = value; transform.LocalScale = s; }

    /// <summary><paramref name="position"/> true: the world point in local space; false: the vector taken as a
    /// direction (rotation and scale undone, no translation).</summary>
    public static Vector3 WorldToLocalPosition(this Transform transform, Vector3 worldPos, bool position)
    {
        if (position) return transform.InverseTransformPoint(worldPos);
        var local = Matrix3x2.Invert(transform.LocalToWorld, out var inverse)
            ? Vector2.TransformNormal(new Vector2(worldPos.X, worldPos.Y), inverse)
            : Vector2.Zero;
        var scaleZ = transform.LossyScale.Z;
        return new Vector3(local, scaleZ == 0f ? 0f : worldPos.Z / scaleZ);
    }

    /// <summary>The world direction in local space (rotation only).</summary>
    public static Vector3 WorldToLocalDirection(this Transform transform, Vector3 worldDirection) =>
        transform.InverseTransformDirection(worldDirection);

    public static Vector3 LocalToWorldPosition(this Transform transform, Vector3 localPos) => transform.TransformPoint(localPos);

    /// <summary>The local direction in world space (rotation only).</summary>
    public static Vector3 LocalToWorldDirection(this Transform transform, Vector3 localDirection) =>
        transform.TransformDirection(localDirection);

    /// <summary>A ray from the world position along the forward axis. Turning about z only, forward is always +z.</summary>
    public static Ray GetRay(this Transform transform) => new(transform.Position, Vector3.UnitZ);

    /// <summary>Anchors (0, 0) and (1, 1) and zero offsets: the rect covers its parent exactly.</summary>
    public static void FillParent(this RectTransform rectTransform)
    {
        rectTransform.SetAnchors(Vector2.Zero, Vector2.One);
        rectTransform.OffsetMin = Vector2.Zero;
        rectTransform.OffsetMax = Vector2.Zero;
    }

    /// <summary>The axis-aligned world rect from the bottom-left and top-right world corners.</summary>
    public static Rect GetWorldRect(this RectTransform t)
    {
        var corners = _worldRectCache ??= new Vector3[4];
        t.GetWorldCorners(corners);
        var bottomLeft = corners[0];
        var topRight = corners[2];
        return new Rect(bottomLeft.X, bottomLeft.Y, topRight.X - bottomLeft.X, topRight.Y - bottomLeft.Y);
    }
}
