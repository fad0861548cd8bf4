using System.Numerics;

namespace Rattlejar.Engine;

/// <summary>How the world pass maps world points to screen pixels for the camera it draws through.</summary>
public readonly struct WorldToScreen
{
    public WorldToScreen(Vector2 camera, float pixelsPerUnit, Vector2 halfScreen)
    {
        Camera = camera;
        PixelsPerUnit = pixelsPerUnit;
        HalfScreen = halfScreen;
    }

    /// <summary>The world point at the centre of the view.</summary>
    public Vector2 Camera { get; }
    public float PixelsPerUnit { get; }
    public Vector2 HalfScreen { get; }

    public Vector2 ToScreen(Vector2 world) =>
        new((world.X - Camera.X) * PixelsPerUnit + HalfScreen.X, (world.Y - Camera.Y) * PixelsPerUnit + HalfScreen.Y);

    /// <summary>The same mapping as a matrix (world to screen).</summary>
    public Matrix3x2 Matrix =>
        Matrix3x2.CreateTranslation(-Camera) * Matrix3x2.CreateScale(PixelsPerUnit) * Matrix3x2.CreateTranslation(HalfScreen);
}
