using RagBrawl.Engine;
using RagBrawl.Engine.Rendering;

namespace RagBrawl.Game.Ui;

/// <summary>Keeps a flat object (a label, a health bar) facing the way the main camera looks.</summary>
public sealed class LookAtCamera : Behaviour, ILateUpdate
{
    public Transform? MainCamera;

    protected override void Start() => MainCamera ??= Camera.Main?.Transform;

    public void LateUpdate()
    {
        if (!MainCamera.IsAlive()) MainCamera = Camera.Main?.Transform;
        if (MainCamera == null) return;
        Transform.Forward = MainCamera.Forward;
    }
}
