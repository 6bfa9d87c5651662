using System.Collections;
using BlastArena.Engine;
using Quorvel.Core.Runtime.Utils;

/// <summary>
/// The scene's one sound component: short effects through a pool of sources that grows when all
/// are busy, the looping moving sound, the music, three interface sounds and two combo sequences
/// that climb through their clip lists. The store keys "Sound" (effects, moving sound) and "Music"
/// mute it: anything but 1 plays at volume 0. Reached through bindings in the scene.
/// </summary>
public sealed class SoundController : Component
{
    /// <summary>Position in <see cref="lstSfx"/> of the button click.</summary>
    public const int ClickClip = 19;
    /// <summary>Position in <see cref="lstSfx"/> of the pop-up opening or closing.</summary>
    public const int PopupOpenCloseClip = 20;
    /// <summary>Position in <see cref="lstSfx"/> of the pop-up closing.</summary>
    public const int PopupCloseClip = 37;
    /// <summary>Clips <see cref="lstSfx"/> must hold for every fixed position to exist.</summary>
    public const int SfxCount = PopupCloseClip + 1;

    static readonly WorldLocal<SoundController> ins = new();
    /// <summary>The live controller of the current world, set when it is created.</summary>
    public static SoundController Ins { get => ins.Value; set => ins.Value = value; }

    /// <summary>The effect pool: the designer's starting sources, then every source added when all were busy.</summary>
    public List<AudioSource> sources = [];
    /// <summary>The music source.</summary>
    public AudioSource backgound = null!;
    /// <summary>The source of the looping moving sound.</summary>
    public AudioSource moveBall = null!;
    /// <summary>True while the moving sound has been started and not stopped.</summary>
    public bool isRotate;
    /// <summary>Effect clips by position: 19 button click, 20 pop-up open or close, 37 pop-up close.</summary>
    public List<AudioClip> lstSfx = [];
    /// <summary>Music clips.</summary>
    public List<AudioClip> lstBgm = [];
    /// <summary>The first combo sequence, in climbing order.</summary>
    public List<AudioClip> lstSoundBlock = [];
    /// <summary>The second combo sequence, in climbing order.</summary>
    public List<AudioClip> lstSoundBotBlock = [];

    // Window (while positive the next combo sound climbs) and minimum gap (while positive requests
    // are dropped) of each sequence, in scaled seconds, counted down each frame.
    float timeSoundBlock = 1.0f;
    float timeSoundBlock1 = 0.05f;
    float timeSoundBotBlock = 1.0f;
    float timeSoundBotBlock1 = 0.05f;

    /// <summary>Position in <see cref="lstSoundBlock"/> of the last combo sound.</summary>
    public int idSoundBlock;
    /// <summary>Position in <see cref="lstSoundBotBlock"/> of the last combo sound.</summary>
    public int idSoundBotBlock;

    // Each missing clip list or position is reported once, so a repeated call does not flood the log.
    readonly HashSet<string> warned = [];

    /// <inheritdoc/>
    protected override void OnCreated()
    {
        Ins = this;
        isRotate = false;
    }

    /// <inheritdoc/>
    protected override void OnFrame()
    {
        float delta = Clock.Delta;
        if (timeSoundBlock > 0f) timeSoundBlock -= delta;
        if (timeSoundBlock1 > 0f) timeSoundBlock1 -= delta;
        if (timeSoundBotBlock > 0f) timeSoundBotBlock -= delta;
        if (timeSoundBotBlock1 > 0f) timeSoundBotBlock1 -= delta;
    }

    /// <summary>Plays <paramref name="clip"/> once on the first pool source that is not playing, adding a source when all are; every source passed gets the volume ("Sound" 1: <paramref name="volume"/>, else 0).</summary>
    public void PlaySound(AudioClip clip, float volume)
    {
        for (int i = 0; i < sources.Count; i++)
        {
            var source = sources[i];
            source.volume = SettingVolume("Sound", volume);
            if (source.IsPlaying) continue;
            source.clip = clip;
            source.Play();
            return;
        }
        var added = Owner.Add<AudioSource>();
        added.clip = clip;
        added.volume = SettingVolume("Sound", volume);
        added.Play();
        sources.Add(added);
    }

    /// <summary>Starts the moving sound on <see cref="moveBall"/> unless it is already started (even with another clip).</summary>
    public void PlaySoundMoveBall(AudioClip clip, float volume, bool loop)
    {
        if (isRotate) return;
        isRotate = true;
        moveBall.volume = SettingVolume("Sound", volume);
        moveBall.clip = clip;
        moveBall.loop = loop;
        moveBall.Play();
    }

    /// <summary>Pauses the moving sound and allows the next start.</summary>
    public void StopSoundMoveBall()
    {
        isRotate = false;
        moveBall.Pause();
    }

    /// <summary>Starts <paramref name="clip"/> on the music source ("Music" 1: at <paramref name="volume"/>, else 0).</summary>
    public void PlayMusic(AudioClip clip, float volume, bool loop)
    {
        backgound.volume = SettingVolume("Music", volume);
        backgound.clip = clip;
        backgound.loop = loop;
        backgound.Play();
    }

    /// <summary>Pauses the music.</summary>
    public void StopBgMusic() => backgound.Pause();

    /// <summary>Plays the music source again from the start of its clip, at the volume the last <see cref="PlayMusic"/> set.</summary>
    public void StartBgMusic() => backgound.Play();

    /// <summary>The button click: entry 19 of <see cref="lstSfx"/> at volume 1.</summary>
    public void BtnClick() => PlaySfx(ClickClip);

    /// <summary>The pop-up opening or closing: entry 20 of <see cref="lstSfx"/> at volume 1.</summary>
    public void PopupOpenClose() => PlaySfx(PopupOpenCloseClip);

    /// <summary>The pop-up closing: entry 37 of <see cref="lstSfx"/> at volume 1.</summary>
    public void PopupClose() => PlaySfx(PopupCloseClip);

    /// <summary>Entry <paramref name="index"/> of <see cref="lstSfx"/> at volume 1, for bindings of effects, rigs and panels; a missing entry is a warning.</summary>
    public void PlaySfx(int index)
    {
        if ((uint)index < (uint)lstSfx.Count) PlaySound(lstSfx[index], 1f);
        else WarnOnce(nameof(lstSfx) + index, $"SoundController: lstSfx has {lstSfx.Count} clips, so there is no clip {index} to play.");
    }

    /// <summary>Plays the first <paramref name="num"/> clips of <see cref="lstSoundBlock"/> 0.05 s apart (scaled time); counts beyond the list repeat its last clip.</summary>
    public void PlaySoundBlock(int num) => StartRoutine(SoundBlockRoutine(num));

    /// <summary>One step of the first combo sequence: a step within 1 s of the previous climbs one clip, later ones start again, closer than 0.05 s ones are dropped.</summary>
    public void PlaySoundBlock2()
    {
        if (timeSoundBlock1 > 0f) return;
        timeSoundBlock1 = 0.05f;
        if (!ComboStep(lstSoundBlock, nameof(lstSoundBlock), timeSoundBlock, ref idSoundBlock)) return;
        timeSoundBlock = 1.0f;
    }

    /// <summary>One step of the second combo sequence, timed as <see cref="PlaySoundBlock2"/>.</summary>
    public void PlaySoundBotBlock2()
    {
        if (timeSoundBotBlock1 > 0f) return;
        timeSoundBotBlock1 = 0.05f;
        if (!ComboStep(lstSoundBotBlock, nameof(lstSoundBotBlock), timeSoundBotBlock, ref idSoundBotBlock)) return;
        timeSoundBotBlock = 1.0f;
    }

    IEnumerator SoundBlockRoutine(int num)
    {
        for (int i = 0; i < num; i++)
        {
            int n = lstSoundBlock.Count;
            if (n == 0) WarnOnce(nameof(lstSoundBlock), "SoundController: lstSoundBlock holds no clip, so the combo plays nothing.");
            else PlaySound(lstSoundBlock[Math.Min(i, n - 1)], 1f);
            yield return WaitUtils.Wait0p05Sec;
        }
    }

    /// <summary>Moves <paramref name="id"/> one step up the list while the window is open (back to 0 once closed) and plays that clip; false for an empty list.</summary>
    bool ComboStep(List<AudioClip> clips, string listName, float window, ref int id)
    {
        int n = clips.Count;
        if (n == 0)
        {
            WarnOnce(listName, $"SoundController: {listName} holds no clip, so the combo plays nothing.");
            return false;
        }
        if (window <= 0f) id = 0;
        else if (id < n - 1) id++;
        // A designer's starting position beyond the list must not index past it.
        if ((uint)id >= (uint)n) id = n - 1;
        PlaySound(clips[id], 1f);
        return true;
    }

    static float SettingVolume(string key, float volume) => Store.GetInt(key, 1) == 1 ? volume : 0f;

    void WarnOnce(string key, string message)
    {
        if (warned.Add(key)) Log.Warning(message);
    }

    /// <inheritdoc/>
    protected override void OnContentCheck(ContentCheck check)
    {
        if (lstSfx.Count < SfxCount)
            check.Error(nameof(lstSfx), $"holds {lstSfx.Count} clips; it needs at least {SfxCount}, for the button click (19), the pop-up open or close (20) and the pop-up close (37)");
        if (lstSoundBlock.Count == 0) check.Error(nameof(lstSoundBlock), "holds no clip; the first combo sequence needs at least one");
        if (lstSoundBotBlock.Count == 0) check.Error(nameof(lstSoundBotBlock), "holds no clip; the second combo sequence needs at least one");
        if (backgound == null) check.Error(nameof(backgound), "names no audio source for the music");
        if (moveBall == null) check.Error(nameof(moveBall), "names no audio source for the moving sound");
        for (int i = 0; i < sources.Count; i++)
            if (sources[i] == null) check.Error($"{nameof(sources)}[{i}]", "names no audio source");
    }
}
