using System.Numerics;
using Fenrook.Battle;
using Fenrook.Engine;

namespace Fenrook.Window.Tests;

/// <summary>Where live scene objects are on screen (pixels, origin bottom left, as the input reads them).</summary>
internal static class GameScreenPoints
{
    /// <summary>The middle of a UI element on a screen-space canvas, whose world units are pixels.</summary>
    public static Vector2 Center(RectTransform rect)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        return new Vector2((corners[0].X + corners[2].X) / 2f, (corners[0].Y + corners[2].Y) / 2f);
    }

    /// <summary>
    /// A screen point whose ray from the camera meets the collider first, as a tap's pick ray would:
    /// points of the collider's box projected through the camera, nearest the middle first.
    /// </summary>
    public static bool TryFindPick(Camera camera, Collider collider, out Vector2 point)
    {
        var bounds = collider.Bounds;
        float[] steps = [0f, -0.25f, 0.25f, -0.4f, 0.4f];
        foreach (float fy in new[] { 0f, -0.3f, 0.3f })
        {
            foreach (float fx in steps)
            {
                foreach (float fz in steps)
                {
                    var world = bounds.Center + new Vector3(bounds.Size.X * fx, bounds.Size.Y * fy, bounds.Size.Z * fz);
                    var screen = camera.WorldToScreenPoint(world);
                    if (screen.Z <= 0f || screen.X < 1f || screen.Y < 1f || screen.X > camera.PixelWidth - 1 || screen.Y > camera.PixelHeight - 1)
                    {
                        continue;
                    }

                    point = new Vector2(screen.X, screen.Y);
                    if (Physics.Raycast(camera.ScreenPointToRay(point), out var hit, float.PositiveInfinity, LayerMasks.Default, QueryTriggerInteraction.Collide)
                        && ReferenceEquals(hit.Collider, collider))
                    {
                        return true;
                    }
                }
            }
        }

        point = default;
        return false;
    }
}
