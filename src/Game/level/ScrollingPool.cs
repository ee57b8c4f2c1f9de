using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.Rendering;

namespace RagBrawl.Game.Level;

/// <summary>
/// Two copies of a stretch of scenery that run backwards past the camera for ever: the pool moves back, and
/// whenever the piece in front comes closer than <see cref="validDistanceToCamera"/> ahead of the camera, the
/// piece behind is put in front of it.
/// </summary>
public abstract class ScrollingPool : Behaviour, IUpdate
{
    public float speed;
    public float validDistanceToCamera;
    public Transform? Bridge_A, Bridge_B;
    public Vector3 BRIDGE_OFFSET;
    public bool bridge_a_inFront;
    public Transform? mainCamera;

    protected override void Awake()
    {
        if (Bridge_A != null && Bridge_B != null) Bridge_B.Position = Bridge_A.Position + BRIDGE_OFFSET;
        mainCamera = FindMainCamera();
    }

    // a level makes its camera last, so the pool may wake before it exists
    private static Transform? FindMainCamera() => GameObject.FindWithTag(Camera.MainCameraTag)?.Transform;

    public void Update()
    {
        Transform.Position -= Transform.Forward * (speed * Time.DeltaTime);
        if (Bridge_A == null || Bridge_B == null) return;
        if (mainCamera == null || mainCamera.GameObject.IsDestroyed) mainCamera = FindMainCamera();
        float cameraZ = mainCamera != null ? mainCamera.Position.Z : 0f;
        var front = bridge_a_inFront ? Bridge_A : Bridge_B;
        if (front.Position.Z - cameraZ >= validDistanceToCamera) return;
        var back = bridge_a_inFront ? Bridge_B : Bridge_A;
        back.Position = front.Position + BRIDGE_OFFSET;
        bridge_a_inFront = !bridge_a_inFront;
    }
}

/// <summary>The bridge the train crosses, one 393.6-unit span after another.</summary>
public sealed class BridgePool : ScrollingPool
{
    public BridgePool() => BRIDGE_OFFSET = new Vector3(0f, 0f, 393.6f);
}

/// <summary>The track under the train, one 996.4-unit length after another.</summary>
public sealed class RailsPool : ScrollingPool
{
    public RailsPool() => BRIDGE_OFFSET = new Vector3(0f, 0f, 996.4f);
}
