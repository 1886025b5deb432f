/*
 * Checks that the camera's two conversions, world point to screen point and screen point to ray,
 * agree with each other and with the axis directions the game expects. Each test begins from a 540
 * × 960 screen and a camera that is raised, pitched and turned, so that a swapped axis or sign
 * can't cancel out.
 */
using System.Numerics;
using Tugtown.Engine;

namespace Tugtown.Tests.Engine.Input;

public class PointerRayTests
{
    private readonly Camera _camera;

    public PointerRayTests()
    {
        World.Begin();
        Screen.Width = 540;
        Screen.Height = 960;
        var go = new GameObject("Main Camera") { Tag = "MainCamera" };
        _camera = go.AddComponent<Camera>();
        go.Transform.Position = new Vector3(1f, 8f, -9f);
        go.Transform.EulerAngles = new Vector3(40f, 15f, 0f);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(3f, 0f, 4f)]
    [InlineData(-2f, 1.5f, 6f)]
    public void A_ray_through_the_point_where_something_shows_passes_through_it(float x, float y, float z)
    {
        var world = new Vector3(x, y, z);
        var screen = _camera.WorldToScreenPoint(world);
        Assert.True(screen.Z > 0f, $"a point in front of the camera has a positive depth ({screen.Z})");
        _camera.ScreenPointToRay(new Vector2(screen.X, screen.Y), out var origin, out var dir);
        var toPoint = world - origin;
        // For a direction of length 1, the cross product's length is the distance from the point
        // to the ray's line.
        var miss = Vector3.Cross(toPoint, dir).Length();
        Assert.True(miss < 1e-3f, $"the ray misses by {miss}");
        // The cross product is also zero for a ray that points the opposite way, so the dot
        // product checks that the point lies ahead.
        Assert.True(Vector3.Dot(toPoint, dir) > 0f);
    }

    [Fact]
    public void The_view_centre_looks_along_the_camera_and_right_of_centre_is_plus_x()
    {
        _camera.Transform.EulerAngles = Vector3.Zero;
        // Half of 540 × 960 is the middle of the view, and without rotation that ray must run
        // along +Z.
        _camera.ScreenPointToRay(new Vector2(270f, 480f), out _, out var dir);
        Assert.True(Vector3.Distance(dir, Vector3.UnitZ) < 1e-4f);
        var right = _camera.WorldToScreenPoint(_camera.Transform.Position + new Vector3(1f, 0f, 5f));
        var up = _camera.WorldToScreenPoint(_camera.Transform.Position + new Vector3(0f, 1f, 5f));
        Assert.True(right.X > 270f, $"a point to the right lies right of the screen's middle ({right.X})");
        Assert.True(up.Y > 480f, "y of a pointer runs up");
        Assert.True(_camera.WorldToScreenPoint(_camera.Transform.Position - Vector3.UnitZ).Z < 0f, "behind");
    }
}
