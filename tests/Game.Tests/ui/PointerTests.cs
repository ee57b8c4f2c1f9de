/*
 * Covers the arrow that points to an opponent outside the view. The first two tests feed screen
 * points straight into WindowPointerHelper: one decides whether a target is visible, the other
 * moves a point onto an inner frame and returns the angle. The last test runs a whole pointer with
 * a camera and a brain, moves the opponent in and out of view, and then kills it.
 */
using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.Rendering;

namespace RagBrawl.Game.Tests.ui;

/// <summary>The off-screen arrows: the visibility test, the inner-frame geometry and the arrow that dies with its opponent.</summary>
public class PointerTests
{
    // a 540 x 960 screen: centre (270, 480), frame at 90 % of the half-screen
    private static readonly Vector3 Centre = new(270f, 480f, 0f);
    /// <summary>
    /// Half extents measured from the centre: 0.9 x 270 = 243 and 0.9 x 480 = 432, so the frame
    /// spans x 27 to 513 and y 48 to 912.
    /// </summary>
    private static readonly Vector3 Bounds = new(243f, 432f, 0f);

    [Theory]
    [InlineData(100f, 100f, 1f, true)]
    [InlineData(539.9f, 959.9f, 1f, true)]
    [InlineData(0f, 100f, 1f, false)]
    [InlineData(100f, 0f, 1f, false)]
    [InlineData(540f, 100f, 1f, false)]
    [InlineData(100f, 960f, 1f, false)]
    [InlineData(100f, 100f, 0f, false)]
    [InlineData(100f, 100f, -4f, false)]
    public void Visible_means_in_front_and_strictly_inside_the_screen(float x, float y, float z, bool visible)
    {
        // The borders themselves count as outside, at zero as well as at full width or height, and
        // a depth of zero is not in front.
        Assert.Equal(visible, WindowPointerHelper.IsTargetVisible(new Vector3(x, y, z), 540f, 960f));
    }

    [Theory]
    [InlineData(1000f, 480f, 5f, 513f, 480f, 0f)]             // straight right: the right edge, angle 0
    [InlineData(-500f, 480f, 5f, 27f, 480f, 180f)]            // straight left
    [InlineData(270f, 3000f, 5f, 270f, 912f, 90f)]            // straight up
    [InlineData(270f, -3000f, 5f, 270f, 48f, -90f)]           // straight down
    [InlineData(1270f, 680f, 5f, 513f, 528.6f, 11.3099f)]     // steep enough for the side edge
    [InlineData(370f, 1480f, 5f, 313.2f, 912f, 84.2894f)]     // too steep: the top edge
    [InlineData(370f, 580f, -3f, 27f, 237f, -135f)]           // behind the camera: mirrored
    public void The_arrow_sits_on_the_inner_frame_along_the_line_to_the_target(float px, float py, float pz, float ax, float ay, float degrees)
    {
        var p = new Vector3(px, py, pz);
        // The point is overwritten in place. For (1270, 680) the offset is (1000, 200), slope 0.2;
        // at the side edge y is 243 x 0.2 = 48.6, which fits, giving (513, 528.6). For (370, 1480)
        // the slope of 10 would give 2430, beyond 432, so the top edge is used with x = 43.2.
        // Behind the camera the offset (100, 100) is negated first, giving (27, 237).
        WindowPointerHelper.GetArrowIndicatorPositionAndAngle(ref p, out float angle, Centre, Bounds);
        Assert.Equal(ax, p.X, 1);
        Assert.Equal(ay, p.Y, 1);
        Assert.Equal(0f, p.Z);
        Assert.Equal(degrees, angle * MathUtil.Rad2Deg, 2);
    }

    [Fact]
    public void The_arrow_hides_on_screen_points_off_screen_and_vanishes_for_good_with_its_opponent()
    {
        Window_QuestPointer pointer = null!;
        DummyBrain brain = null!;
        using var bed = new ScreenBed(root =>
        {
            var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
            cam.AddComponent<Camera>();
            var opponent = new GameObject("Opponent");
            brain = opponent.AddComponent<DummyBrain>();
            opponent.Transform.Position = new Vector3(0f, 0f, 10f);
            pointer = Window_QuestPointer.Build(root, opponent.Transform);
        }, withAds: false);
        var arrow = pointer.pointerRectTransform!.GameObject;
        Assert.Same(brain, pointer.targetBrain);
        Assert.Equal(new Vector3(Screen.Width * 0.5f, Screen.Height * 0.5f, 0f), pointer.screenCenter);
        // 0.45 of the full size is 90 % of the half-screen.
        Assert.Equal(new Vector3(Screen.Width * 0.45f, Screen.Height * 0.45f, 0f), pointer.screenBounds);

        bed.Runtime.StepFrames(2);
        Assert.False(arrow.ActiveSelf);

        // Far to the right at the same height: the arrow should sit at 0.5 + 0.45 = 0.95 of the
        // width, pointing along angle 0.
        brain.Transform.Position = new Vector3(200f, 0f, 10f);
        bed.Runtime.StepFrames(1);
        Assert.True(arrow.ActiveSelf);
        var at = pointer.Transform.Position;
        Assert.Equal(Screen.Width * 0.95f, at.X, 1);
        Assert.Equal(Screen.Height * 0.5f, at.Y, 0);
        Assert.Equal(0f, MathUtil.DeltaAngle(0f, pointer.Transform.EulerAngles.Z), 1);

        brain.Transform.Position = new Vector3(0f, 0f, 10f);
        // The opponent dies in view and is then moved to where a living one would bring the arrow
        // back; the whole pointer object, not just the arrow, must stay inactive.
        brain.Dead = true;
        bed.Runtime.StepFrames(1);
        Assert.False(pointer.GameObject.ActiveSelf);
        brain.Transform.Position = new Vector3(200f, 0f, 10f);
        bed.Runtime.StepFrames(5);
        Assert.False(pointer.GameObject.ActiveSelf);
    }
}
