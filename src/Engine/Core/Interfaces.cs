namespace RagBrawl.Engine;

// Per-frame callbacks are opt-in interfaces: only components that need a call get one,
// and the compiler checks the signatures.

public interface IUpdate { void Update(); }
public interface ILateUpdate { void LateUpdate(); }
public interface IFixedUpdate { void FixedUpdate(); }
public interface IApplicationPause { void OnApplicationPause(bool paused); }

// Engine systems (physics, input, tweens, audio, rendering) hook into fixed phases of the frame.

/// <summary>Runs at the start of a frame, before any component callback (input polling).</summary>
public interface IEarlyFrameSystem { void EarlyFrame(); }

/// <summary>Runs once per fixed step, after the components' FixedUpdate (the physics step).</summary>
public interface IFixedStepSystem { void FixedStep(float deltaTime); }

/// <summary>Runs after Update, routines and scheduled calls, before LateUpdate (tweens).</summary>
public interface IFrameSystem { void Frame(); }

/// <summary>Runs after LateUpdate (cameras, audio listener, render interpolation).</summary>
public interface ILateFrameSystem { void LateFrame(); }

/// <summary>Draws into the window; called by the windowed host in ascending order.</summary>
public interface IRenderSystem
{
    int RenderOrder { get; }
    void Render();
}
