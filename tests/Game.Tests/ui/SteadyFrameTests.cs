/*
 * Builds a scene with a main camera, a following and a fall-off camera, a billboard label and two
 * quest pointers, then measures the bytes allocated while their targets move for 60 frames.
 * Warm-up frames come first, so that one-time allocations stay out of the count.
 */
using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.Rendering;
using RagBrawl.Engine.UI;

namespace RagBrawl.Game.Tests.ui;

/// <summary>The per-frame work of the cameras, arrows and billboards makes no garbage.</summary>
public class SteadyFrameTests
{
    [Fact]
    public void Following_turning_and_placing_arrows_allocate_nothing_per_frame()
    {
        Transform target = null!;
        Transform far = null!;
        FollowCamera follow = null!;
        using var bed = new ScreenBed(root =>
        {
            var main = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
            main.AddComponent<Camera>();
            target = new GameObject("Player").Transform;
            far = new GameObject("Far").Transform;
            far.Position = new Vector3(40f, 0f, 5f);
            var vcm = new GameObject("VCM");
            vcm.AddComponent<VirtualCamera>();
            follow = vcm.AddComponent<FollowCamera>();
            follow.target = target;
            var second = new GameObject("Second");
            var secondVcm = second.AddComponent<VirtualCamera>();
            // The low priority keeps this camera behind the following one.
            secondVcm.Priority = -100;
            second.AddComponent<FallOffCamera>().target = far;
            follow.fallOffEventVCM = secondVcm;
            new GameObject("Label").AddComponent<LookAtCamera>();
            Window_QuestPointer.Build(root, far);
            Window_QuestPointer.Build(root, target);
        }, withAds: false);
        bed.Runtime.Time.TimeScale = 1f;
        GameEvents.Instance.BeginLevelIntro();
        // First use of code and caches may allocate; these 30 frames get that over before the
        // counter is read.
        bed.Runtime.StepFrames(30);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 60; i++)
        {
            // Both targets move in each frame, so the cameras and pointers have new positions to
            // work out and cannot pass by standing still.
            target.Position = new Vector3(MathF.Sin(i * 0.1f) * 6f, 0f, i * 0.05f);
            far.Position = new Vector3(40f, 0f, 5f + i * 0.1f);
            bed.Runtime.StepFrames(1);
        }
        // The counter covers this thread only and is read before the assertions, which may
        // allocate themselves.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Shows that the camera really was following; otherwise zero bytes would prove little.
        Assert.True(follow.follow);
        Assert.Equal(0, allocated);
    }
}
