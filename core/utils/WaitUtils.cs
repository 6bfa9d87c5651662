using BlastArena.Engine;

namespace Quorvel.Core.Runtime.Utils;

/// <summary>
/// Ready-made waits that routines yield instead of creating their own. Each is created once and
/// shared: a wait holds only its duration, so every routine that yields it waits its own full
/// time from its yield. Durations are in scaled game seconds.
/// </summary>
public static class WaitUtils
{
    /// <summary>Resumes at the end of the current frame, after drawing.</summary>
    public static readonly WaitEndOfFrame WaitForFrame = WaitEndOfFrame.Instance;
    /// <summary>0 scaled seconds.</summary>
    public static readonly WaitSeconds Wait0Sec = new(0f);
    /// <summary>0.001 scaled seconds.</summary>
    public static readonly WaitSeconds Wait0p001Sec = new(0.001f);
    /// <summary>0.005 scaled seconds.</summary>
    public static readonly WaitSeconds Wait0p005Sec = new(0.005f);
    /// <summary>0.01 scaled seconds.</summary>
    public static readonly WaitSeconds Wait0p01Sec = new(0.01f);
    /// <summary>0.02 scaled seconds.</summary>
    public static readonly WaitSeconds Wait0p02Sec = new(0.02f);
    /// <summary>0.015 scaled seconds.</summary>
    public static readonly WaitSeconds Wait0p015Sec = new(0.015f);
    /// <summary>0.03 scaled seconds.</summary>
    public static readonly WaitSeconds Wait0p03Sec = new(0.03f);
    /// <summary>0.05 scaled seconds.</summary>
    public static readonly WaitSeconds Wait0p05Sec = new(0.05f);
    /// <summary>0.1 scaled seconds.</summary>
    public static readonly WaitSeconds Wait0p1Sec = new(0.1f);
    /// <summary>0.12 scaled seconds.</summary>
    public static readonly WaitSeconds Wait0p12Sec = new(0.12f);
    /// <summary>0.15 scaled seconds.</summary>
    public static readonly WaitSeconds Wait0p15Sec = new(0.15f);
    /// <summary>0.2 scaled seconds.</summary>
    public static readonly WaitSeconds Wait0p2Sec = new(0.2f);
    /// <summary>0.25 scaled seconds.</summary>
    public static readonly WaitSeconds Wait0p25Secs = new(0.25f);
    /// <summary>0.3 scaled seconds.</summary>
    public static readonly WaitSeconds Wait0p3Sec = new(0.3f);
    /// <summary>0.35 scaled seconds.</summary>
    public static readonly WaitSeconds Wait0p35Sec = new(0.35f);
    /// <summary>0.4 scaled seconds.</summary>
    public static readonly WaitSeconds Wait0p4Sec = new(0.4f);
    /// <summary>0.5 scaled seconds.</summary>
    public static readonly WaitSeconds Wait0p5Sec = new(0.5f);
    /// <summary>0.55 scaled seconds.</summary>
    public static readonly WaitSeconds Wait0p55Sec = new(0.55f);
    /// <summary>0.6 scaled seconds.</summary>
    public static readonly WaitSeconds Wait0p6Sec = new(0.6f);
    /// <summary>0.667 scaled seconds (two thirds, not 0.66).</summary>
    public static readonly WaitSeconds Wait0p66Sec = new(0.667f);
    /// <summary>0.7 scaled seconds.</summary>
    public static readonly WaitSeconds Wait0p7Sec = new(0.7f);
    /// <summary>0.8 scaled seconds.</summary>
    public static readonly WaitSeconds Wait0p8Sec = new(0.8f);
    /// <summary>0.9 scaled seconds.</summary>
    public static readonly WaitSeconds Wait0p9Sec = new(0.9f);
    /// <summary>1 scaled seconds.</summary>
    public static readonly WaitSeconds Wait1Sec = new(1f);
    /// <summary>1.1 scaled seconds.</summary>
    public static readonly WaitSeconds Wait1p1Sec = new(1.1f);
    /// <summary>1.2 scaled seconds.</summary>
    public static readonly WaitSeconds Wait1p2Sec = new(1.2f);
    /// <summary>1.333 scaled seconds (four thirds, not 1.3).</summary>
    public static readonly WaitSeconds Wait1p3Sec = new(1.333f);
    /// <summary>1.4 scaled seconds.</summary>
    public static readonly WaitSeconds Wait1p4Sec = new(1.4f);
    /// <summary>1.5 scaled seconds.</summary>
    public static readonly WaitSeconds Wait1p5Sec = new(1.5f);
    /// <summary>1.533 scaled seconds.</summary>
    public static readonly WaitSeconds Wait1p533Sec = new(1.533f);
    /// <summary>1.6 scaled seconds.</summary>
    public static readonly WaitSeconds Wait1p6Sec = new(1.6f);
    /// <summary>1.7 scaled seconds.</summary>
    public static readonly WaitSeconds Wait1p7Sec = new(1.7f);
    /// <summary>1.8 scaled seconds.</summary>
    public static readonly WaitSeconds Wait1p8Sec = new(1.8f);
    /// <summary>1.9 scaled seconds.</summary>
    public static readonly WaitSeconds Wait1p9Sec = new(1.9f);
    /// <summary>2 scaled seconds.</summary>
    public static readonly WaitSeconds Wait2Secs = new(2f);
    /// <summary>3 scaled seconds.</summary>
    public static readonly WaitSeconds Wait3Secs = new(3f);
    /// <summary>3.5 scaled seconds.</summary>
    public static readonly WaitSeconds Wait3p5Secs = new(3.5f);
    /// <summary>4 scaled seconds.</summary>
    public static readonly WaitSeconds Wait4Secs = new(4f);
    /// <summary>4.1 scaled seconds.</summary>
    public static readonly WaitSeconds Wait4p1Sec = new(4.1f);
    /// <summary>4.65 scaled seconds.</summary>
    public static readonly WaitSeconds Wait4p65Secs = new(4.65f);
    /// <summary>5 scaled seconds.</summary>
    public static readonly WaitSeconds Wait5Secs = new(5f);
    /// <summary>8 scaled seconds.</summary>
    public static readonly WaitSeconds Wait8Secs = new(8f);
    /// <summary>0.08 scaled seconds, whatever its name suggests.</summary>
    public static readonly WaitSeconds Text = new(0.08f);
}
