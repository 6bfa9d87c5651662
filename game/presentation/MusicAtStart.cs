using BlastArena.Engine;

/// <summary>Starts the music of the <see cref="SoundController"/> on its own object in the first frame, and again on request: a track of its <c>lstBgm</c>, through <c>PlayMusic</c>, so the "Music" setting applies.</summary>
public sealed class MusicAtStart : Component
{
    /// <summary>Position of the track in the controller's <c>lstBgm</c>.</summary>
    public int track;
    /// <summary>Loudness of the music, 0..1.</summary>
    public float volume = 0.5f;
    /// <summary>Play the track again from its start when it ends.</summary>
    public bool loop = true;

    /// <inheritdoc/>
    protected override void OnFirstFrame() => Play();

    /// <summary>Starts the track from its beginning through <c>PlayMusic</c>, which reads the "Music" setting; the pause menu's Music switch calls it again.</summary>
    public void Play()
    {
        var sound = Owner.Get<SoundController>();
        if ((uint)track < (uint)sound.lstBgm.Count) sound.PlayMusic(sound.lstBgm[track], volume, loop);
        else Log.Warning($"MusicAtStart on '{Owner.Transform.Path}': lstBgm has {sound.lstBgm.Count} tracks, so there is no track {track} to play.");
    }

    /// <inheritdoc/>
    protected override void OnContentCheck(ContentCheck check)
    {
        if (!Owner.TryGet<SoundController>(out var sound)) check.Error("", "needs a SoundController on the same object");
        else if ((uint)track >= (uint)sound.lstBgm.Count) check.Error(nameof(track), $"is {track}, but lstBgm holds {sound.lstBgm.Count} tracks");
    }
}
