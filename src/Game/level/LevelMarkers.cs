using RagBrawl.Engine;

namespace RagBrawl.Game.Level;

/// <summary>Marks a bench a level sets out.</summary>
public sealed class Bench : Component
{
}

/// <summary>Marks an aeroplane model of a level's scenery.</summary>
public sealed class Planer : Component
{
}

/// <summary>Marks the joints of a breakable pipe fence.</summary>
public sealed class PipeJoints : Component
{
}
