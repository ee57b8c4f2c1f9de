/*
 * Checks the camera's mapping between world and screen on a 540 x 960 headless screen, and how
 * Camera.Main picks a camera. The projection tests share one path: set the screen size, open a
 * Runtime, build a camera with MakeCamera, then compare projected points with hand-worked values
 * or with a round trip. Screen points carry pixels from the bottom left in X and Y and depth along
 * the view in Z.
 */
using System.Numerics;
using RagBrawl.Engine.Rendering;

namespace RagBrawl.Engine.Tests.Rendering;

public sealed class CameraTests
{
    /// <summary>
    /// The tag makes the result the preferred Camera.Main. Field of view and orthographic size are
    /// both set, so the flag alone decides which applies.
    /// </summary>
    private static Camera MakeCamera(Vector3 position, Vector3 lookAt, bool orthographic = false)
    {
        var go = new GameObject("cam") { Tag = Camera.MainCameraTag };
        var cam = go.AddComponent<Camera>();
        cam.FieldOfView = 90f;
        cam.Orthographic = orthographic;
        cam.OrthographicSize = 5f;
        go.Transform.Position = position;
        go.Transform.LookAt(lookAt);
        return cam;
    }

    // Camera at the origin looking along +Z, 90 degrees vertical, 540 x 960: at depth d the view is d high
    // above and below the centre and 0.5625 d to either side.
    [Theory]
    [InlineData(0f, 0f, 10f, 270f, 480f, 10f)]      // straight ahead: the centre
    [InlineData(0f, 10f, 10f, 270f, 960f, 10f)]     // top edge (y up)
    [InlineData(0f, -5f, 10f, 270f, 240f, 10f)]     // a quarter up from the bottom
    [InlineData(5.625f, 0f, 10f, 540f, 480f, 10f)]  // right edge: +X is screen right
    [InlineData(-2.8125f, 0f, 5f, 0f, 480f, 5f)]    // left edge, nearer
    [InlineData(0f, 0f, -10f, 270f, 480f, -10f)]    // behind: negative depth
    public void World_to_screen_point_of_a_camera_with_a_field_of_view(float x, float y, float z, float sx, float sy, float sz)
    {
        Screen.SetHeadlessSize(540, 960);
        using var rt = new Runtime(1);
        var cam = MakeCamera(Vector3.Zero, Vector3.UnitZ);
        var p = cam.WorldToScreenPoint(new Vector3(x, y, z));
        Assert.Equal(sx, p.X, 2);
        Assert.Equal(sy, p.Y, 2);
        Assert.Equal(sz, p.Z, 3);
        Assert.Same(cam, Camera.Main);
    }

    /// <summary>
    /// The point (2, 1, 10) lands at 270 + 2 / 5.625 x 270 = 366 and 480 + 48 = 528. At z = -10 the
    /// divisor changes sign, giving 174 and 432, which are 540 - 366 and 960 - 528.
    /// </summary>
    [Fact]
    public void Behind_the_camera_the_point_comes_out_mirrored()
    {
        Screen.SetHeadlessSize(540, 960);
        using var rt = new Runtime(1);
        var cam = MakeCamera(Vector3.Zero, Vector3.UnitZ);
        var front = cam.WorldToScreenPoint(new Vector3(2f, 1f, 10f));
        var behind = cam.WorldToScreenPoint(new Vector3(2f, 1f, -10f));
        Assert.True(behind.Z < 0f);
        // Mirrored through the centre, as callers that flip behind-camera targets expect.
        Assert.Equal(540f - front.X, behind.X, 2);
        Assert.Equal(960f - front.Y, behind.Y, 2);
    }

    [Theory]
    [InlineData(false, 100f, 700f, 7f)]
    [InlineData(false, 530f, 20f, 30f)]
    [InlineData(true, 100f, 700f, 7f)]
    [InlineData(true, 10f, 950f, 2f)]
    public void Screen_to_world_undoes_world_to_screen(bool orthographic, float sx, float sy, float depth)
    {
        Screen.SetHeadlessSize(540, 960);
        using var rt = new Runtime(1);
        var cam = MakeCamera(new Vector3(3f, 8f, -12f), new Vector3(0f, 1f, 0f), orthographic);
        var world = cam.ScreenToWorldPoint(new Vector3(sx, sy, depth));
        var back = cam.WorldToScreenPoint(world);
        Assert.Equal(sx, back.X, 1);
        Assert.Equal(sy, back.Y, 1);
        Assert.Equal(depth, back.Z, 3);

        // Only X and Y are compared: the point is 4 units along a ray that may slant, so its depth
        // along the view axis need not be 4.
        var ray = cam.ScreenPointToRay(new Vector2(sx, sy));
        var onRay = cam.WorldToScreenPoint(ray.GetPoint(4f));
        Assert.Equal(sx, onRay.X, 1);
        Assert.Equal(sy, onRay.Y, 1);
    }

    [Fact]
    public void Orthographic_size_is_half_the_view_height()
    {
        Screen.SetHeadlessSize(540, 960);
        using var rt = new Runtime(1);
        var cam = MakeCamera(Vector3.Zero, Vector3.UnitZ, orthographic: true);
        // Size 5 maps y = 5 to 480 + 480 = 960 at depth 3 and 300 alike; sideways the limit is 5 x
        // 540 / 960 = 2.8125.
        Assert.Equal(960f, cam.WorldToScreenPoint(new Vector3(0f, 5f, 3f)).Y, 2);
        Assert.Equal(960f, cam.WorldToScreenPoint(new Vector3(0f, 5f, 300f)).Y, 2);
        Assert.Equal(540f, cam.WorldToScreenPoint(new Vector3(5f * 0.5625f, 0f, 30f)).X, 2);
    }

    [Fact]
    public void Main_camera_prefers_the_tagged_one_and_forgets_disabled_cameras()
    {
        using var rt = new Runtime(1);
        var other = new GameObject("other").AddComponent<Camera>();
        Assert.Same(other, Camera.Main);
        var main = MakeCamera(Vector3.Zero, Vector3.UnitZ);
        Assert.Same(main, Camera.Main);
        // Disabling the tagged camera brings back the untagged one, and destroying that leaves
        // null, since the disabled one is still no candidate.
        main.Enabled = false;
        Assert.Same(other, Camera.Main);
        GameObject.DestroyImmediate(other.GameObject);
        Assert.Null(Camera.Main);
    }
}
