using BlastArena.Engine;

/// <summary>
/// The pause menu: the back key (Escape) or the window losing the focus during play opens it and
/// pauses the world; Resume, Restart level, the Sound and Music switches (the store keys "Sound" and
/// "Music", 1 on, 0 off, read by the sound controller at its next sound) and Quit. It never opens
/// over a result panel, nor in the close-up that leads to one.
/// </summary>
public sealed class PauseMenu : Component
{
    static readonly WorldLocal<PauseMenu> ins = new();
    /// <summary>The live pause menu of the current world, set when it is created.</summary>
    public static PauseMenu Ins { get => ins.Value; set => ins.Value = value; }

    /// <summary>The menu panel; inactive during play.</summary>
    public SceneObject panelPause = null!;
    /// <summary>Shown on the Sound switch while "Sound" is on.</summary>
    public SceneObject soundOn = null!;
    /// <summary>Shown on the Sound switch while "Sound" is off.</summary>
    public SceneObject soundOff = null!;
    /// <summary>Shown on the Music switch while "Music" is on.</summary>
    public SceneObject musicOn = null!;
    /// <summary>Shown on the Music switch while "Music" is off.</summary>
    public SceneObject musicOff = null!;

    Action<PauseRequest>? answer;

    /// <summary>True while the menu is open.</summary>
    public bool IsOpen => panelPause.ActiveSelf;

    /// <summary>Opens the menu and pauses the world, during play only: not before a level is loaded, once it is won or lost, or over a result panel.</summary>
    public void Open()
    {
        if (IsOpen || !InPlay()) return;
        ShowSwitches();
        panelPause.SetActive(true);
        Pause.IsPaused = true;
    }

    /// <summary>Closes the menu; play goes on from the next frame.</summary>
    public void BtnResumeClick()
    {
        panelPause.SetActive(false);
        Pause.IsPaused = false;
    }

    /// <summary>Closes the menu and loads the current level again, as the lose panel's Replay does; the level's floating bars go with it.</summary>
    public void BtnRestartClick()
    {
        BtnResumeClick();
        LevelCs.Ins.DestroyHpBars();
        GameManager.Ins.LoadLevel();
    }

    /// <summary>Switches the sound effects: "Sound" becomes 0 when it is on, else 1.</summary>
    public void BtnSoundClick() => Switch("Sound");

    /// <summary>Switches the music: "Music" becomes 0 when it is on, else 1. Content plays the music again after it, so the setting applies to the track at once.</summary>
    public void BtnMusicClick() => Switch("Music");

    /// <summary>Ends the run; the window closes.</summary>
    public void BtnQuitClick() => Application.Quit();

    /// <inheritdoc/>
    protected override void OnCreated() => Ins = this;

    /// <inheritdoc/>
    protected override void OnEnabled() => Pause.Requested += answer ??= Answer;

    /// <inheritdoc/>
    protected override void OnDisabled() => Pause.Requested -= answer;

    /// <inheritdoc/>
    protected override void OnContentCheck(ContentCheck check)
    {
        if (panelPause == null) check.Error(nameof(panelPause), "needs the menu panel");
        if (soundOn == null || soundOff == null) check.Error(nameof(soundOn), "the Sound switch needs its on and off marks");
        if (musicOn == null || musicOff == null) check.Error(nameof(musicOn), "the Music switch needs its on and off marks");
    }

    // The back key closes an open menu; losing the focus only ever opens it.
    void Answer(PauseRequest request)
    {
        if (!IsOpen) Open();
        else if (request == PauseRequest.Back) BtnResumeClick();
    }

    static bool InPlay()
    {
        if (!LevelCs.Ins.IsAlive() || LevelCs.Ins.isComplete) return false;
        var hud = UIController.Ins;
        return !(hud.IsAlive() && (hud.panelWin.ActiveSelf || hud.panelLose.ActiveSelf));
    }

    void Switch(string key)
    {
        Store.SetInt(key, IsOn(key) ? 0 : 1);
        ShowSwitches();
    }

    // The sound controller plays only at 1; any other stored value is off.
    static bool IsOn(string key) => Store.GetInt(key, 1) == 1;

    void ShowSwitches()
    {
        bool sound = IsOn("Sound"), music = IsOn("Music");
        soundOn.SetActive(sound);
        soundOff.SetActive(!sound);
        musicOn.SetActive(music);
        musicOff.SetActive(!music);
    }
}
