using System.Collections;
using System.Numerics;
using BlastArena.Engine;
using Quorvel.Core.Runtime.Singleton;
using Quorvel.Core.Runtime.Utils;

/// <summary>
/// The hand overlay: a finger picture on its own canvas that shows up where a finger touches,
/// plays a press (lifted picture, then pressed picture with a click effect 0.1 s later), follows
/// the finger, shows the lift 0.1 s after release and hides <c>tapTime</c> after that. Off unless
/// <see cref="isShowHand"/> is set. Its settings are class-wide, so they can be set before the
/// overlay exists and outlive it. With marks on it draws the edges of a 9:16 frame.
/// </summary>
public sealed class HandController : Singleton<HandController>
{
    /// <summary>Master switch, read at every event: while false, touches and the pointer are ignored.</summary>
    public static bool isShowHand { get => Settings.isShowHand; set => Settings.isShowHand = value; }
    /// <summary>Drop shadow under the hand picture; applied before the first frame and by <see cref="SetHandShadow"/>.</summary>
    public static bool isHandShadow { get => Settings.isHandShadow; set => Settings.isHandShadow = value; }
    /// <summary>The hand stays shown between touches and follows the mouse pointer.</summary>
    public static bool isHandFollowMouse { get => Settings.isHandFollowMouse; set => Settings.isHandFollowMouse = value; }
    /// <summary>Added to every hand position, in the overlay's local units.</summary>
    public static Vector2 handOffset { get => Settings.handOffset; set => Settings.handOffset = value; }
    /// <summary>Turn of the hand picture about the screen's normal in degrees, applied before the first frame.</summary>
    public static float handRotation { get => Settings.handRotation; set => Settings.handRotation = value; }
    /// <summary>Draws the frame marks while marks are on.</summary>
    public static bool isFrame16x9 { get => Settings.isFrame16x9; set => Settings.isFrame16x9 = value; }
    /// <summary>The frame's aspect, width units by height units.</summary>
    public static Vector2Int frameSize { get => Settings.frameSize; set => Settings.frameSize = value; }

    /// <summary>The hand style: a style number from 1 until the first <see cref="SetHandType"/>, from then on the index into the sprite lists.</summary>
    public static int handTypeIndex { get => Settings.handType; set => Settings.handType = value; }

    // The settings are class-wide in each world: set before the overlay exists, they outlive it, and a world of
    // another thread (or another world of this one) has its own.
    static readonly WorldLocal<HandSettings> settings = new(static () => new HandSettings());
    static HandSettings Settings => settings.Value;

    /// <summary>Played at the hand each time a finger goes down.</summary>
    public ParticleEffect clickEff = null!;
    [Stored] UiRect handTrans = null!;
    [Stored] UiImage handImg = null!;
    [Stored] UiShadow handShadow = null!;
    [Stored] List<Sprite> fingerUpSprites = [];
    [Stored] List<Sprite> fingerDownSprites = [];
    [Stored] float tapTime = 0.2f;
    UiRect rectTrans = null!;
    bool isHolding;
    Canvas canvas = null!;
    Rect frameRect;
    bool warnedStyle;

    /// <summary>The 9:16 frame in screen pixels, as last computed by <see cref="CalculateFrameRect"/>.</summary>
    public Rect FrameRect => frameRect;

    /// <inheritdoc/>
    protected override void Init() { }

    /// <inheritdoc/>
    protected override void OnFirstFrame()
    {
        Fingers.Down += OnFingerDown;
        Fingers.Up += OnFingerUp;
        Fingers.Moved += OnFingerMoved;
        rectTrans = Owner.Get<UiRect>();
        canvas = Owner.Get<Canvas>();
        handTrans.Owner.SetActive(isHandFollowMouse);
        handShadow.Enabled = isHandShadow;
        handImg.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, handRotation * Motion.Deg2Rad);
        SetHandType(handTypeIndex);
    }

    /// <inheritdoc/>
    protected override void OnDestroyed()
    {
        Fingers.Down -= OnFingerDown;
        Fingers.Up -= OnFingerUp;
        Fingers.Moved -= OnFingerMoved;
    }

    /// <inheritdoc/>
    protected override void OnFrame()
    {
        if (isHolding) return;
        if (!isShowHand || !isHandFollowMouse) return;
        if (Camera.Main is not { } camera) return;
        var viewport = camera.ScreenToViewportPoint(new Vector3(Pointer.Position, 0f));
        var pixels = canvas.PixelRect;
        PlaceHand(new Vector2(viewport.X * pixels.Width, viewport.Y * pixels.Height));
    }

    /// <summary>Stores the setting and shows the hand when <paramref name="_isHandFollowMouse"/>, hides it otherwise.</summary>
    public void SetHandFollowMouse(bool _isHandFollowMouse)
    {
        isHandFollowMouse = _isHandFollowMouse;
        handTrans.Owner.SetActive(_isHandFollowMouse);
    }

    /// <summary>Stores the setting and switches the hand picture's drop shadow.</summary>
    public void SetHandShadow(bool isShadow)
    {
        isHandShadow = isShadow;
        handShadow.Enabled = isShadow;
    }

    /// <summary>Turns the hand picture by <paramref name="rotation"/> degrees about the screen's normal; <see cref="handRotation"/> stays as it is.</summary>
    public void SetHandRotation(int rotation) =>
        handImg.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, rotation * Motion.Deg2Rad);

    /// <summary>Selects hand style <paramref name="handType"/> (from 1; numbers above the count wrap around) and shows its pressed picture with the sprite's pivot at the hand position.</summary>
    public void SetHandType(int handType)
    {
        int count = fingerUpSprites.Count;
        handTypeIndex = count == 0 ? -1 : (handType - 1) % count;
        if (Picture(fingerDownSprites) is not { } sprite) return;
        handImg.Sprite = sprite;
        var r = sprite.Rect;
        handImg.Owner.Get<UiRect>().Pivot = new Vector2(sprite.Pivot.X / r.Width, sprite.Pivot.Y / r.Height);
        handImg.Owner.Get<UiRect>().AnchoredPosition = Vector2.Zero;
    }

    /// <summary>A finger went down at <paramref name="screenPoint"/> (screen pixels): the hand shows there and plays the press.</summary>
    public void HandDown(Vector2 screenPoint)
    {
        if (!isShowHand) return;
        isHolding = true;
        if (!PlaceHand(screenPoint, show: true)) return;
        StartRoutine(CoHandDown());
    }

    /// <summary>A finger moved to <paramref name="screenPoint"/>: a shown hand follows; a hidden one stays hidden.</summary>
    public void UpdateHandPos(Vector2 screenPoint)
    {
        if (!isShowHand) return;
        PlaceHand(screenPoint);
    }

    /// <summary>A finger went up at <paramref name="screenPoint"/>: the hand moves there and plays the lift.</summary>
    public void HandUp(Vector2 screenPoint)
    {
        if (!isShowHand) return;
        isHolding = false;
        if (!PlaceHand(screenPoint)) return;
        StartRoutine(CoHandUp());
    }

    /// <summary>Computes <see cref="FrameRect"/>: the widest <see cref="frameSize"/> frame of the screen's full height, centred, in whole pixels.</summary>
    public void CalculateFrameRect()
    {
        int k = Screen.Height / frameSize.Y;
        int w = frameSize.X * k;
        int x = (Screen.Width - w) / 2;
        frameRect = new Rect(x, 0, w, Screen.Height);
    }

    /// <inheritdoc/>
    protected override void OnDrawMarks(Marks marks)
    {
        if (!Gui.IsRunning || !isFrame16x9) return;
        // The previous frame decides: once a frame came out wider than the screen, marks stay off.
        if (frameRect.X < 0f) return;
        CalculateFrameRect();
        var red = new Color(1f, 0f, 0f, 1f);
        float left = frameRect.X, right = frameRect.X + frameRect.Width, top = frameRect.Y, bottom = frameRect.Y + frameRect.Height;
        Drawing.DrawLine(new Vector2(left, top), new Vector2(left, bottom), red, 10f);
        Drawing.DrawLine(new Vector2(right, bottom), new Vector2(right, top), red, 10f);
    }

    /// <inheritdoc/>
    protected override void OnContentCheck(ContentCheck check)
    {
        if (fingerUpSprites.Count != fingerDownSprites.Count)
            check.Error(nameof(fingerDownSprites), $"holds {fingerDownSprites.Count} pictures but fingerUpSprites holds {fingerUpSprites.Count}; each hand style needs a lifted and a pressed picture");
        if (fingerUpSprites.Count == 0) check.Error(nameof(fingerUpSprites), "holds no picture; at least one hand style is needed");
        if (handTrans == null) check.Error(nameof(handTrans), "names no hand rectangle");
        if (handImg == null) check.Error(nameof(handImg), "names no hand picture");
        if (handShadow == null) check.Error(nameof(handShadow), "names no drop shadow");
        if (clickEff == null) check.Error(nameof(clickEff), "names no click effect");
        if (!Owner.TryGet<Canvas>(out _)) check.Error("", "must sit on the root of its own canvas");
    }

    IEnumerator CoHandDown()
    {
        ShowPicture(fingerUpSprites);
        yield return WaitUtils.Wait0p1Sec;
        ShowPicture(fingerDownSprites);
        clickEff.Transform.Position = handTrans.Transform.Position;
        clickEff.Play();
        yield return new WaitSeconds(tapTime);
    }

    IEnumerator CoHandUp()
    {
        yield return WaitUtils.Wait0p1Sec;
        ShowPicture(fingerUpSprites);
        yield return new WaitSeconds(tapTime);
        if (!isHandFollowMouse) handTrans.Owner.SetActive(false);
    }

    /// <summary>Moves the hand to the overlay's local point under <paramref name="screenPoint"/> plus <see cref="handOffset"/>; false when the point cannot be converted.</summary>
    bool PlaceHand(Vector2 screenPoint, bool show = false)
    {
        if (!rectTrans.ScreenPointToLocal(screenPoint, out var local)) return false;
        if (show) handTrans.Owner.SetActive(true);
        handTrans.AnchoredPosition = local + handOffset;
        return true;
    }

    void ShowPicture(List<Sprite> sprites)
    {
        if (Picture(sprites) is { } sprite) handImg.Sprite = sprite;
    }

    /// <summary>The current style's entry of <paramref name="sprites"/>; a style beyond the list (a number below 1, unequal lists) shows no picture and warns once.</summary>
    Sprite? Picture(List<Sprite> sprites)
    {
        if ((uint)handTypeIndex < (uint)sprites.Count) return sprites[handTypeIndex];
        if (!warnedStyle) Log.Warning($"HandController: hand style index {handTypeIndex} has no picture ({fingerUpSprites.Count} lifted, {fingerDownSprites.Count} pressed); the hand keeps its current picture.");
        warnedStyle = true;
        return null;
    }

    void OnFingerDown(Finger finger) => HandDown(finger.ScreenPosition);
    void OnFingerUp(Finger finger) => HandUp(finger.ScreenPosition);
    void OnFingerMoved(Finger finger) => UpdateHandPos(finger.ScreenPosition);
}
