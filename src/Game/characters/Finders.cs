using RagBrawl.Engine;

namespace RagBrawl.Game.Characters;

/// <summary>Marks the head bone.</summary>
public sealed class HeadFinder : Component { }

/// <summary>Marks the eyes object.</summary>
public sealed class EyesFinder : Component { }

/// <summary>Marks the pelvis body part.</summary>
public sealed class PelvisFinder : Component { }

/// <summary>Marks the body part by which the character is carried.</summary>
public sealed class GrabHandleFinder : Component { }

/// <summary>Marks the left hand; the hand's punching lives in the base.</summary>
public sealed class LeftHandFinder : HandPhysics { }

/// <summary>Marks the right hand; the hand's punching lives in the base.</summary>
public sealed class RightHandFinder : HandPhysics { }

/// <summary>On every body part of every rag-doll: the brain that owns it. Only such parts can be punched.</summary>
public sealed class MuscleCollision : Component
{
    public Brain? myBrain;
}
