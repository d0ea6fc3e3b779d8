/*
 * Checks the geometry behind partly filled images, without a world or a surface. Linear must cut
 * the destination and the source by the same share, and Radial must write the outline of a fan
 * into a buffer and return how many points it used. Destination and source differ in size, and the
 * rectangle is not square, so mixed-up axes or true angles would show in the numbers.
 */
using System.Drawing;
using System.Numerics;

namespace Kiv.Engine.UI.Tests;

public sealed class FillGeometryTests
{
    private static readonly RectangleF Rect = new(0, 0, 200, 100);
    private static readonly RectangleF Source = new(0, 0, 64, 32);

    public static TheoryData<FillMethod, int, float, RectangleF, RectangleF> LinearCases => new()
    {
        { FillMethod.Horizontal, 0, 0f, new(0, 0, 0, 100), new(0, 0, 0, 32) },
        { FillMethod.Horizontal, 0, 0.25f, new(0, 0, 50, 100), new(0, 0, 16, 32) },
        { FillMethod.Horizontal, 1, 0.25f, new(150, 0, 50, 100), new(48, 0, 16, 32) },
        { FillMethod.Horizontal, 1, 1f, new(0, 0, 200, 100), new(0, 0, 64, 32) },
        { FillMethod.Vertical, 0, 0.5f, new(0, 50, 200, 50), new(0, 16, 64, 16) },
        { FillMethod.Vertical, 1, 0.25f, new(0, 0, 200, 25), new(0, 0, 64, 8) },
        { FillMethod.Vertical, 0, 1.5f, new(0, 0, 200, 100), new(0, 0, 64, 32) },
    };

    /// <summary>
    /// Horizontal from origin 1 at 0.25 keeps the right quarter: 50 of 200 starting at 150, and 16
    /// of 64 starting at 48. Vertical origin 0 fills from the bottom and 1 from the top. An amount
    /// of 1.5 counts as 1.
    /// </summary>
    [Theory]
    [MemberData(nameof(LinearCases))]
    public void Linear_fills_crop_destination_and_source_alike(FillMethod method, int origin, float amount, RectangleF destination, RectangleF source)
    {
        var (d, s) = FillGeometry.Linear(method, origin, amount, Rect, Source);
        Assert.Equal(destination, d);
        Assert.Equal(source, s);
    }

    // Points of the 200×100 rectangle: centre C, mid-edges, corners.
    private static readonly Vector2 C = new(100, 50), Bottom = new(100, 100), Top = new(100, 0), Left = new(0, 50), Right = new(200, 50);
    private static readonly Vector2 TopLeft = new(0, 0), TopRight = new(200, 0), BottomLeft = new(0, 100), BottomRight = new(200, 100);

    public static TheoryData<int, bool, float, Vector2[]> RadialCases => new()
    {
        { 0, true, 0f, [] },
        { 0, true, 0.25f, [C, Bottom, BottomLeft, Left] },
        { 0, false, 0.25f, [C, Bottom, BottomRight, Right] },
        { 2, true, 0.5f, [C, Top, TopRight, BottomRight, Bottom] },
        { 1, true, 0.125f, [C, Right, BottomRight] },
        { 3, false, 1f, [C, Left, BottomLeft, BottomRight, TopRight, TopLeft, Left] },
    };

    /// <summary>
    /// Origins 0 to 3 are bottom, right, top and left. A corner lies an eighth of a turn from its
    /// neighbouring mid-edges whatever the proportions, so 0.125 clockwise from the right ends
    /// exactly on the bottom-right corner. A full turn has seven points: the centre, the start,
    /// four corners and the start again.
    /// </summary>
    [Theory]
    [MemberData(nameof(RadialCases))]
    public void Radial_fills_sweep_from_their_origin_in_the_rectangles_proportions(int origin, bool clockwise, float amount, Vector2[] expected)
    {
        Span<Vector2> points = stackalloc Vector2[FillGeometry.MaxRadialPoints];
        var n = FillGeometry.Radial(Rect, origin, clockwise, amount, points);

        Assert.Equal(expected.Length, n);
        // Compared by distance, as points computed from angles may carry small rounding errors.
        // Entries past n are not looked at.
        for (var i = 0; i < n; i++)
        {
            Assert.True(Vector2.Distance(expected[i], points[i]) < 1e-3f, $"point {i}: {points[i]}, expected {expected[i]}");
        }
    }

    [Fact]
    public void A_radial_quarter_between_corners_ends_on_the_edge_at_the_rectangles_proportional_angle()
    {
        Span<Vector2> points = stackalloc Vector2[FillGeometry.MaxRadialPoints];
        // From the bottom, clockwise, 30 degrees of the square: tan 30° of the half-width along the bottom edge.
        var n = FillGeometry.Radial(Rect, 0, true, 30f / 360f, points);
        Assert.Equal(3, n);
        // 100 - 100 × 0.577 = 42.26. A true 30 degrees would use the half-height of 50 and end at
        // 71.13 instead.
        Assert.Equal(100f - (100f * MathF.Tan(MathF.PI / 6f)), points[2].X, 2);
        Assert.Equal(100f, points[2].Y, 3);
    }
}
