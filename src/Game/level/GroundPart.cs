using RagBrawl.Engine;

namespace RagBrawl.Game.Level;

/// <summary>One tile of a tiled ground, with the sides that get a breakable pipe.</summary>
public sealed class GroundPart : Behaviour
{
    public bool left, right, bottomL, bottomR, topL, topR;
    public bool Manual;
    public bool[] pipeData = new bool[6];

    /// <summary>The six pipe flags in the order left, right, bottomL, bottomR, topL, topR.</summary>
    public bool[] GetPipeData()
    {
        pipeData[0] = left;
        pipeData[1] = right;
        pipeData[2] = bottomL;
        pipeData[3] = bottomR;
        pipeData[4] = topL;
        pipeData[5] = topR;
        return pipeData;
    }
}
