namespace Quorvel.Core.Runtime.TickManager;

/// <summary>Something the <see cref="TickManager"/> calls once per frame.</summary>
public interface ITickable
{
    /// <summary>The group id; groups are served in the order their ids were first registered.</summary>
    int GetId();
    /// <summary>Called once per frame with the frame's scaled time step <paramref name="dt"/> in seconds.</summary>
    void OnTickableUpdated(float dt);
    /// <summary>Told the position at which it was appended to its group's list (not revised by later removals).</summary>
    void SetListIndex(int index);
}
