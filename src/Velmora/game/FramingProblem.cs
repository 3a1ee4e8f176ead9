using System.Numerics;
using Velmora.Platform.Maths;

namespace Velmora;

/// <summary>
/// The largest zoom at which every body (the directions of its points from the camera, x and y over depth) stays
/// inside the window: above the bottom reserve, below the top, and, when it keeps clear, under no keep-clear area. A point at direction u
/// lands at (width / 2 + k u.X, height / 2 + k u.Y + shift) pixels, k = zoom × pixels per direction unit.
/// Perspective keeps segments straight, so a body's outline is the hull of its points and an area is tested
/// against every segment between them, not only the corners: a frame's top edge passes under the gauge although
/// its corners lie to either side.
/// </summary>
public sealed class FramingProblem
{
    private const float CoarseStep = 0.97f;
    private const int Refinements = 12;

    private readonly IReadOnlyList<(Vector2[] Points, bool KeepsClear)> bodies;
    private readonly Rect[] areas;
    private readonly float width;
    private readonly float height;
    private readonly float bottom;
    private readonly float margin;

    public FramingProblem(IReadOnlyList<(Vector2[] Points, bool KeepsClear)> bodies, Rect[] areas, float width, float height, float bottom, float margin)
    {
        this.bodies = bodies;
        this.areas = areas;
        this.width = width;
        this.height = height;
        this.bottom = bottom;
        this.margin = margin;
    }

    /// <summary>The zoom, from <paramref name="maxZoom"/> down to <paramref name="minZoom"/>, and the shift that centres the bodies in the room left.</summary>
    public (float Zoom, float Shift) Solve(float pixelsPerUnit, float maxZoom, float minZoom)
    {
        if (Fits(pixelsPerUnit * maxZoom, out var low, out var high)) return (maxZoom, (low + high) * 0.5f);
        float fits = maxZoom, fails = maxZoom;
        while (fits > minZoom)
        {
            fails = fits;
            fits = Math.Max(minZoom, fits * CoarseStep);
            if (Fits(pixelsPerUnit * fits, out low, out high)) break;
        }

        if (!Fits(pixelsPerUnit * fits, out low, out high)) return (minZoom, (low + high) * 0.5f);
        for (int i = 0; i < Refinements; i++)
        {
            float mid = (fits + fails) * 0.5f;
            if (Fits(pixelsPerUnit * mid, out _, out _)) fits = mid;
            else fails = mid;
        }

        Fits(pixelsPerUnit * fits, out low, out high);
        return (fits, (low + high) * 0.5f);
    }

    // The range of shifts that keep everything clear at this scale; empty when low > high.
    private bool Fits(float k, out float low, out float high)
    {
        low = float.MinValue;
        high = float.MaxValue;
        float top = height - margin - (height * 0.5f);
        float floor = bottom + margin - (height * 0.5f);
        foreach (var (body, keepsClear) in bodies)
        {
            // A body that may pass under the HUD may also touch the window's top edge.
            float ceiling = keepsClear ? top : height * 0.5f;
            foreach (var u in body)
            {
                low = Math.Max(low, floor - (k * u.Y));
                high = Math.Min(high, ceiling - (k * u.Y));
            }

            if (!keepsClear) continue;
            foreach (var area in areas)
            {
                float from = area.X - margin - (width * 0.5f), to = area.XMax + margin - (width * 0.5f);
                if (HighestOver(body, k, from, to) is { } y) high = Math.Min(high, area.Y - margin - (height * 0.5f) - y);
            }
        }

        return low <= high;
    }

    // The highest point of the body's outline between x = from and x = to, scaled by k, relative to the centre.
    private static float? HighestOver(Vector2[] body, float k, float from, float to)
    {
        float? best = null;
        for (int i = 0; i < body.Length; i++)
        {
            var a = body[i] * k;
            for (int j = i; j < body.Length; j++)
            {
                var b = body[j] * k;
                float x0 = Math.Max(from, Math.Min(a.X, b.X)), x1 = Math.Min(to, Math.Max(a.X, b.X));
                if (x0 > x1) continue;
                // A segment's height is linear in x, so its highest point in the clipped span is at one end.
                float dx = b.X - a.X;
                float y = dx == 0f ? Math.Max(a.Y, b.Y) : Math.Max(a.Y + ((x0 - a.X) / dx * (b.Y - a.Y)), a.Y + ((x1 - a.X) / dx * (b.Y - a.Y)));
                best = best is { } m ? Math.Max(m, y) : y;
            }
        }

        return best;
    }
}
