using System.Numerics;
using RagBrawl.Engine.Rendering;

namespace RagBrawl.Game.Ui;

/// <summary>The geometry of the off-screen arrows, in screen pixels from the bottom-left corner.</summary>
public static class WindowPointerHelper
{
    /// <summary>The camera's projection of the point: x, y in pixels, z the depth in front of the camera.</summary>
    public static Vector3 GetScreenPosition(Camera mainCamera, Vector3 targetPosition) => mainCamera.WorldToScreenPoint(targetPosition);

    /// <summary>In front of the camera and strictly inside the screen.</summary>
    public static bool IsTargetVisible(Vector3 screenPosition) => IsTargetVisible(screenPosition, Screen.Width, Screen.Height);

    public static bool IsTargetVisible(Vector3 p, float screenWidth, float screenHeight) =>
        p.Z > 0f && p.X > 0f && p.X < screenWidth && p.Y > 0f && p.Y < screenHeight;

    /// <summary>
    /// Rewrites <paramref name="screenPosition"/> to the arrow's place on the inner frame (<paramref name="screenBounds"/>
    /// around <paramref name="screenCentre"/>) along the line towards the target, and gives the arrow's angle in radians.
    /// </summary>
    public static void GetArrowIndicatorPositionAndAngle(ref Vector3 screenPosition, out float angle, Vector3 screenCentre, Vector3 screenBounds)
    {
        var p = screenPosition - screenCentre;
        // behind the camera the projection is mirrored: point the other way
        if (p.Z < 0f) p = -p;
        angle = MathF.Atan2(p.Y, p.X);
        if (p.X == 0f)
        {
            // straight up or down: the slope is infinite, the arrow sits in the middle of the top or bottom edge
            float edge = p.Y >= 0f ? screenBounds.Y : -screenBounds.Y;
            screenPosition = screenCentre + new Vector3(0f, edge, 0f);
            return;
        }
        float s = MathF.Tan(angle);
        float x = p.X > 0f ? screenBounds.X : -screenBounds.X;
        float y = s * x;
        if (y >= -screenBounds.Y && y <= screenBounds.Y)
        {
            screenPosition = screenCentre + new Vector3(x, y, 0f);
            return;
        }
        float e = y > screenBounds.Y ? screenBounds.Y : -screenBounds.Y;
        screenPosition = screenCentre + new Vector3(e / s, e, 0f);
    }
}
