/*
 * Checks that a busy but settled UI allocates no bytes per frame on the stepping thread. A
 * scripted drag drives the pointer, Follower turns it into layout and fill changes on every frame,
 * and Frame steps the world and then builds the draw list, so both are measured. Warm-up frames
 * come first, and SteadyBytes does the measuring.
 */
using System.Numerics;
using BlastArena.Engine.Hosting;
using BlastArena.Engine.Tests.Ui;

namespace BlastArena.Engine.Tests.Steady;

public class UiAllocationTests
{
    /// <summary>Follows the pointer like a hand overlay and fills a bar like a hit-point bar, every frame.</summary>
    sealed class Follower : Component
    {
        public UiRect Hand = null!;
        public UiRect Canvas = null!;
        public UiImage Bar = null!;
        public int Moves;
        public void OnMoved(Finger f) => Moves++;
        protected internal override void OnFrame()
        {
            if (Canvas.ScreenPointToLocal(Pointer.Position, out var local)) Hand.AnchoredPosition = local;
            Bar.Transform.Position = new Vector3(Pointer.Position.X, Pointer.Position.Y + 50f, 3f);
            // 540 is the fixture's default screen width, so the scripted drag from x = 100 to 299
            // moves the fill from about 0.19 to 0.55, a little in each frame.
            Bar.FillAmount = Pointer.Position.X / 540f;
        }
    }

    [Fact]
    public void SteadyFrames_CanvasOf30ImagesAndTextsWithADraggedPointer_AllocateNothing()
    {
        using var ui = new UiFixture();
        var sprite = Sprite.Whole(Texture.RoundedRectangle(16, 16, 4, Color.White));
        for (int i = 0; i < 30; i++)
        {
            var e = ui.Element($"e{i}", anchorMin: new(i / 30f, 0.2f), position: new(0, i * 10), size: new(60, 40));
            e.Owner.Add<UiImage>().Sprite = sprite;
            e.Owner.Add<UiText>().Text = "label";
            // i = 0, 3, up to 27 gives 10 shadows, each adding a draw item for its element's image
            // and one for its text: 20 more in all.
            if (i % 3 == 0) e.Owner.Add<UiShadow>();
        }
        var panel = ui.Element("Panel", anchorMin: Vector2.Zero, anchorMax: Vector2.One, size: Vector2.Zero).Owner.Add<UiPanel>();
        var button = ui.Element("Button", parent: panel.Transform).Owner.Add<UiButton>();
        var receiver = new SceneObject("Receiver").Add<CallRecorder>();
        button.OnClick.Add(Binding.To(receiver.Owner, "Take", 1));
        var bar = ui.Element("Bar", size: new(200, 20)).Owner.Add<UiImage>();
        bar.FillMethod = FillMethod.Horizontal;
        var follower = new SceneObject("Follower").Add<Follower>();
        follower.Hand = ui.Element("Hand");
        follower.Canvas = ui.Canvas.Rect;
        follower.Bar = bar;
        Fingers.Moved += follower.OnMoved;

        var script = new InputScript();
        script.At(1).Down(new(100, 100));
        // x grows by one in every step, so two positions in a row differ even where f % 50 falls
        // back to 0. Frame 1 only presses, so 150 frames give 149 moves.
        for (int f = 2; f < 200; f++) script.At(f).Move(new(100 + f, 100 + (f % 50)));
        script.At(200).Up(new(300, 300));
        script.PlayOn(ui.World);
        panel.Show();

        var host = new WorldHost(ui.World);
        int items = 0, frames = 0;
        void Frame()
        {
            frames++;
            ui.World.Step(1f / 60f);
            items = host.BuildUiDrawList().Length;
        }
        for (int i = 0; i < 30; i++) Frame(); // warm-up: lists reach their capacity

        long allocated = SteadyBytes.Of(() =>
        {
            for (int i = 0; i < 120; i++) Frame();
        });

        Assert.Equal(0, allocated);
        Assert.Equal(frames - 1, follower.Moves);
        Assert.Equal(30 * 2 + 10 * 2 + 1, items); // images and texts, their shadows, the bar
    }
}
