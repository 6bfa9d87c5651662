using BlastArena.Engine;

namespace Quorvel.Core.Runtime.TickManager;

/// <summary>
/// A component that is served by the <see cref="TickManager"/> while it is enabled: it registers
/// at every enabling and unregisters at disabling. Deriving classes put their per-frame work into
/// <see cref="OnTickableUpdated"/>.
/// </summary>
public class TickableBehaviour : Component, ITickable
{
    static readonly int defaultId = typeof(TickableBehaviour).GetHashCode();

    /// <summary>True while registered with the tick manager.</summary>
    protected bool isAdded;
    int listIndex = -1;

    /// <summary>Registers with the tick manager.</summary>
    protected sealed override void OnEnabled() => OnTickableEnabled();
    /// <summary>Unregisters from the tick manager.</summary>
    protected sealed override void OnDisabled() => OnTickableDisabled();

    /// <summary>Unregisters if registered; otherwise nothing.</summary>
    protected virtual void OnTickableDisabled()
    {
        if (!isAdded) return;
        // At teardown the manager may already be gone; there is nothing left to leave then.
        var manager = TickManager.Instance;
        if (manager.IsAlive()) manager.RemoveTickable(this);
        isAdded = false;
    }

    /// <summary>Registers with the live tick manager; without one it logs an error and stays unregistered.</summary>
    protected virtual void OnTickableEnabled()
    {
        var manager = TickManager.Instance;
        if (!manager.IsAlive())
        {
            Log.Error($"{this} is enabled while no TickManager is live; it will not be ticked. Create the TickManager first.");
            return;
        }
        manager.AddTickable(this);
        isAdded = true;
    }

    /// <summary>Per-frame work with the frame's scaled time step <paramref name="dt"/> in seconds; empty here.</summary>
    public virtual void OnTickableUpdated(float dt) { }

    /// <summary>One id shared by every tickable behaviour that does not override it, stable for the run.</summary>
    public virtual int GetId() => defaultId;

    /// <summary>Stores the position reported by the tick manager.</summary>
    public void SetListIndex(int index) => listIndex = index;

    /// <summary>The position reported at the last registration.</summary>
    public int GetListIndex() => listIndex;
}
