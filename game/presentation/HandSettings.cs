using System.Numerics;
using BlastArena.Engine;

/// <summary>The hand overlay's class-wide settings as one world holds them, at their values before anyone sets them.</summary>
sealed class HandSettings
{
    public bool isShowHand, isHandShadow, isHandFollowMouse, isFrame16x9;
    public Vector2 handOffset;
    public float handRotation;
    public Vector2Int frameSize = new(9, 16);
    public int handType = 1;
}
