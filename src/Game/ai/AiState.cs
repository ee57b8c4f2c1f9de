namespace RagBrawl.Game.Ai;

/// <summary>An opponent's decision state.</summary>
public enum AiState
{
    HangingAround = 0,
    Following = 1,
    Special = 2,
}
