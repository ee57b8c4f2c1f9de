using RagBrawl.Engine;

namespace RagBrawl.Game.Level;

/// <summary>Marks a kill zone of water: a character the player throws in counts for the water missions.</summary>
public sealed class DeathTrigger : Component { }
