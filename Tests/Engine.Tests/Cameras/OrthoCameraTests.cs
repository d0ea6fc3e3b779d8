/*
 * Checks how an orthographic camera maps between screen and world, how the main camera is chosen,
 * and which sizes it accepts. Each test builds its own Harness and gets its cameras from the
 * Camera helper, which places them at a given eye point. Mapped points are mostly compared within
 * a tolerance, since they pass through float arithmetic.
 */
using System.Numerics;

namespace Kiv.Engine.Tests;

public sealed class OrthoCameraTests
{
    public static TheoryData<int, int, float, Vector2> Views => new()
    {
        { 800, 600, 3f, Vector2.Zero },
        { 1920, 1080, 5f, new Vector2(12.5f, -4f) },
        { 1080, 1920, 17.5f, new Vector2(-3f, 100f) },
        { 333, 777, 0.25f, new Vector2(0.5f, 0.5f) },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void The_view_spans_twice_the_size_in_height_and_screen_and_world_points_round_trip(int width, int height, float size, Vector2 eye)
    {
        var h = new Harness();
        h.World.Screen.Resize(width, height);
        var camera = Camera(h.World, size, eye);

        Assert.Equal((float)width / height, camera.Aspect, 5);
        Assert.Equal(new Vector2(width / 2f, height / 2f), camera.WorldToScreen(eye));
        // Size is half the visible height. At 800x600 with size 3 the view is 8 by 6 units, so the
        // corner lies (4, 3) from the eye and maps to pixel (800, 0).
        var topRight = eye + new Vector2(size * camera.Aspect, size);
        AssertNear(new Vector2(width, 0), camera.WorldToScreen(topRight), 1e-2f);
        // Screen y grows downwards while world y grows upwards, so pixel (0, height) is the lower
        // left corner of the view.
        AssertNear(eye - new Vector2(size * camera.Aspect, size), camera.ScreenToWorld(new Vector2(0, height)), 1e-3f);

        foreach (var screen in new[] { Vector2.Zero, new Vector2(17, 291), new Vector2(width, height) })
        {
            AssertNear(screen, camera.WorldToScreen(camera.ScreenToWorld(screen)), 1e-2f);
        }
    }

    [Fact]
    public void The_main_camera_is_the_first_active_one_in_creation_order()
    {
        var h = new Harness();
        Assert.Null(OrthoCamera.Main);
        var first = Camera(h.World, 1f, Vector2.Zero);
        var second = Camera(h.World, 1f, Vector2.Zero);
        Assert.Same(first, OrthoCamera.Main);

        first.SceneObject.SetActive(false);
        Assert.Same(second, OrthoCamera.Main);
        // The first camera takes over again, so the choice follows creation order and not the
        // latest activation.
        first.SceneObject.SetActive(true);
        Assert.Same(first, OrthoCamera.Main);

        EngineObject.Destroy(first.SceneObject);
        second.Enabled = false;
        // Destruction completes only at the end of a frame, so the tick is needed before the first
        // camera is gone. The second one is ruled out by being disabled while its object stays
        // active.
        h.Tick();
        Assert.Null(OrthoCamera.Main);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void A_size_that_is_not_positive_is_refused(float size)
    {
        var h = new Harness();
        var camera = Camera(h.World, 2f, Vector2.Zero);
        // NaN compares false with everything, so a plain "size <= 0" test would let it through.
        // The refused value must also leave the old size in place.
        Assert.Throws<ArgumentOutOfRangeException>(() => camera.OrthographicSize = size);
        Assert.Equal(2f, camera.OrthographicSize);
    }

    internal static OrthoCamera Camera(World world, float size, Vector2 eye)
    {
        var obj = new SceneObject(world, "Camera");
        // The eye gives x and y only; z is set to -10.
        obj.Transform.Position = new Vector3(eye, -10f);
        return obj.AddComponent<OrthoCamera>(c => c.OrthographicSize = size);
    }

    private static void AssertNear(Vector2 expected, Vector2 actual, float tolerance) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"{actual}, expected {expected}");
}
