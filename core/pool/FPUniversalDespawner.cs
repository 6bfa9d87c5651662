using BlastArena.Engine;

namespace Quorvel.Core.Runtime.Pool;

/// <summary>
/// Returns its own object to the pool <see cref="TargetPoolID"/> by itself: <see cref="Delay"/>
/// scaled seconds after its first frame, or at the first once-a-second check (scaled time) that
/// finds its sound stopped or its particle effect dead. Taking the object out of a pool again
/// (<see cref="OnFastInstantiate"/>) restarts the same timing.
/// </summary>
public sealed class FPUniversalDespawner : StoredComponent, IFastPoolItem
{
    // The timed return and the check are delayed calls by name, not routines: a pooled object
    // restarts them at every reuse, and each routine start costs a handle and an enumerator.
    const string NoManager = "FastPoolManager is not present in the scene or is disabled! Automatic return to a pool will not work on the object ";
    const float CheckEvery = 1f;

    // The designer's settings: content files set these stored private fields; code only reads them.
#pragma warning disable CS0649
    int targetPoolID;
    bool despawnDelayed;
    float delay;
    bool despawnOnParticlesDead;
    bool resetParticleSystem;
    bool despawnOnAudioSourceStop;
#pragma warning restore CS0649
    // Taken at the first frame, never stored: a clone looks up its own source and effect.
    [NonSerialized] bool needCheck;
    [NonSerialized] AudioSource? aSource;
    [NonSerialized] ParticleEffect? pSystem;

    /// <summary>Key of the pool in the pool manager that the object is returned to.</summary>
    public int TargetPoolID { get => targetPoolID; set => targetPoolID = value; }
    /// <summary>Return the object <see cref="Delay"/> seconds after it starts, whatever the other flags say.</summary>
    public bool DespawnDelayed => despawnDelayed;
    /// <summary>Scaled seconds from the start (or from being taken out) to the timed return.</summary>
    public float Delay => delay;
    /// <summary>Return the object once its particle effect, children included, is no longer alive.</summary>
    public bool DespawnOnParticlesDead => despawnOnParticlesDead;
    /// <summary>Replay the particle effect when the object is taken out of a pool; clear it when returned.</summary>
    public bool ResetParticleSystem => resetParticleSystem;
    /// <summary>Return the object once its audio source has stopped playing.</summary>
    public bool DespawnOnAudioSourceStop => despawnOnAudioSourceStop;

    /// <summary>Starts the timed return, or finds the audio source and particle effect on the object or below it and starts the once-a-second check.</summary>
    protected override void OnFirstFrame()
    {
        if (despawnDelayed)
        {
            Schedule(nameof(Despawn), delay);
            return;
        }
        if (despawnOnAudioSourceStop)
        {
            aSource = Owner.GetInChildren<AudioSource>();
            needCheck = true;
        }
        if (despawnOnParticlesDead)
        {
            pSystem = Owner.GetInChildren<ParticleEffect>();
            needCheck = true;
        }
        if (needCheck) ScheduleRepeating(nameof(CheckAlive), CheckEvery, CheckEvery);
    }

    /// <summary>For the moment the object is taken out of a pool: restarts the timed return and the check, and replays the particle effect if asked.</summary>
    public void OnFastInstantiate()
    {
        if (despawnDelayed) Schedule(nameof(Despawn), delay);
        if (needCheck) ScheduleRepeating(nameof(CheckAlive), CheckEvery, CheckEvery);
        if (despawnOnParticlesDead && pSystem.IsAlive() && resetParticleSystem) pSystem!.Play(true);
    }

    /// <summary>Called by a pool that notifies by interface while the object is returned: stops the timing and clears the particle effect if asked.</summary>
    public void OnFastDestroy()
    {
        CancelScheduled();
        if (despawnOnParticlesDead && pSystem.IsAlive() && resetParticleSystem) pSystem!.Clear(true);
    }

    /// <summary>Deactivated (returned by anyone, or switched off): the pending return and check end with it.</summary>
    protected override void OnDisabled()
    {
        // Only deactivation ends the timing; switching the component itself off leaves it running.
        if (!Owner.ActiveInHierarchy) CancelScheduled();
    }

    // Delayed call: returns the object to its pool, or logs why it cannot.
    void Despawn()
    {
        CancelScheduled();
        if (!FastPoolManager.Instance.IsAlive())
        {
            Log.Error(NoManager + Owner.Name);
            return;
        }
        FastPoolManager.GetPool(targetPoolID, Owner, false)?.FastDestroy(Owner);
    }

    // Repeating delayed call, once a second: hands over to a return at the next pass once the sound or the effect has ended.
    void CheckAlive()
    {
        bool soundEnded = despawnOnAudioSourceStop && aSource.IsAlive() && !aSource!.IsPlaying;
        bool effectEnded = despawnOnParticlesDead && pSystem.IsAlive() && !pSystem!.IsAlive(true);
        if (!soundEnded && !effectEnded) return;
        CancelScheduled(nameof(CheckAlive));
        Schedule(nameof(Despawn), 0f);
    }
}
