using System.Numerics;
using App.Tests.Support;
using Engine.Geometry;
using Engine.Logging;
using Engine.Loop;
using Engine.Scene;
using Engine.UI;
using Platform.Tweening;

namespace App.Tests;

/// <summary>
/// The sample's widget showcase in a real window (under Xvfb in CI), with "-demo widgets" holding the pointer on
/// its tween button. On the last frame the icon is set to a 30-degree turn and the ring to half fill, so the
/// screenshot shows fixed states; the test reads the showcase's screen rectangles on that frame and the pixels.
/// </summary>
public class WidgetShowcaseWindowTests : AppTestBase
{
    private const string Showcase = "GameStartedForm/Showcase";

    private sealed record Shot(PngImage Image, Rect Icon, Rect Ring, Rect Button, Vector2 ButtonRestSize, Rect[] Cards, Vector3[] CardScales);

    /// <summary>
    /// Quits <see cref="Frames"/> frames after the hand-over (or earlier, once <see cref="Until"/> holds), fixing the
    /// animated states on the last frame and reading their rectangles.
    /// </summary>
    private sealed class Capture : ILogSink
    {
        public required int Frames { get; init; }

        public Action<EngineLoop>? OnLast;

        public Func<EngineLoop, bool>? Until;

        public void Write(LogKind kind, string text, string stackTrace)
        {
            if (!text.Contains("Game started")) return;
            var loop = EngineLoop.Current;
            if (loop == null) return;
            var left = Frames;
            loop.Attach(FrameStage.Update, () =>
            {
                if (--left != 0 && !(Until?.Invoke(loop) ?? false)) return;
                left = -1;
                OnLast?.Invoke(loop);
                loop.RequestQuit();
            });
        }
    }

    private static PngImage Launch(string demo, Capture capture)
    {
        using var temp = new TempDirectory();
        var path = temp.File(demo + ".png");
        EngineLog.AddSink(capture);
        try
        {
            using var launcher = new AppLauncher();
            var args = new[] { "-frames", "20000", "-fps", "0", "-demo", demo, "-screenshot", path, "-localServicePort", TestPorts.Free().ToString() };
            Assert.Equal(0, launcher.Run(args));
        }
        finally
        {
            EngineLog.RemoveSink(capture);
        }
        Assert.True(File.Exists(path), "no screenshot was written (no window?)");
        return PngImage.Read(path);
    }

    private static Shot Run()
    {
        Rect icon = default, ring = default, button = default;
        var restSize = Vector2.Zero;
        var cards = Array.Empty<Rect>();
        var scales = Array.Empty<Vector3>();
        var capture = new Capture { Frames = 150 };
        capture.OnLast = loop =>
        {
            var iconObj = UIQuery.FindByPath(loop, Showcase + "/TopRow/Icon")!;
            iconObj.Transform.KillTweens();
            iconObj.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 6);
            var ringImage = UIQuery.FindByPath(loop, Showcase + "/TopRow/RingBack/Ring")!.GetComponent<Image>()!;
            ringImage.KillTweens();
            ringImage.fillAmount = 0.5f;
            UISystem.For(loop).ForceUpdate();
            icon = iconObj.GetComponent<Image>()!.ScreenRect;
            ring = ringImage.ScreenRect;
            var buttonObj = UIQuery.FindByPath(loop, Showcase + "/TopRow/PressButton")!;
            button = buttonObj.GetComponent<Image>()!.ScreenRect;
            restSize = buttonObj.GetComponent<RectTransform>()!.rect.Size * (button.Width / (buttonObj.GetComponent<RectTransform>()!.rect.Width * buttonObj.Transform.LocalScale.X));
            var content = UIQuery.FindByPath(loop, Showcase + "/Cards/View/Content")!.Transform;
            var cardObjs = Enumerable.Range(0, content.ChildCount).Select(content.GetChild).Where(t => t.Name.StartsWith("Card")).ToArray();
            cards = cardObjs.Select(t => t.SceneObject.GetComponent<Image>()!.ScreenRect).ToArray();
            scales = cardObjs.Select(t => t.LocalScale).ToArray();
        };
        var image = Launch("widgets", capture);
        return new Shot(image, icon, ring, button, restSize, cards, scales);
    }

    /// <summary>The pixel at a screen point given y up, as the UI places things.</summary>
    private static uint At(PngImage image, float x, float yUp) => image.Pixel((int)x, image.Height - 1 - (int)yUp);

    private static bool Near(uint a, uint b, int tolerance = 24)
    {
        for (var shift = 8; shift < 32; shift += 8)
            if (Math.Abs((int)((a >> shift) & 0xFF) - (int)((b >> shift) & 0xFF)) > tolerance) return false;
        return true;
    }

    [WindowFact]
    public void The_showcase_draws_the_turned_icon_the_half_ring_the_pressed_button_and_the_enlarged_centre_card()
    {
        var shot = Run();
        var image = shot.Image;

        // The icon turned by 30 degrees: its bounds grow, its centre keeps the card colour, and the corners of the
        // upright square it would be show the panel behind it.
        var side = shot.Icon.Width / (MathF.Cos(MathF.PI / 6) + MathF.Sin(MathF.PI / 6));
        Assert.True(shot.Icon.Width > side * 1.3f);
        var centre = shot.Icon.Center;
        var iconColour = At(image, centre.X - side * 0.3f, centre.Y - side * 0.3f);
        var uprightCorner = At(image, centre.X - side / 2 + 2, centre.Y + side / 2 - 2);
        Assert.False(Near(iconColour, uprightCorner), $"corner {uprightCorner:X8} matches the icon {iconColour:X8}");

        // Half a ring from the bottom, clockwise: colour on the left side, the dark back on the right.
        var ringCentre = shot.Ring.Center;
        var band = shot.Ring.Width * 0.4f;
        var left = At(image, ringCentre.X - band, ringCentre.Y);
        var right = At(image, ringCentre.X + band, ringCentre.Y);
        Assert.False(Near(left, right), $"left {left:X8} and right {right:X8} of the half ring look the same");
        Assert.True(((left >> 24) & 0xFF) > 150, $"the filled half is not the accent colour: {left:X8}");

        // Held down, the button is smaller than at rest.
        Assert.True(shot.Button.Width < shot.ButtonRestSize.X * 0.9f, $"{shot.Button.Width} against {shot.ButtonRestSize.X} at rest");

        // The card at the centre of the sliding list is the largest.
        var largest = Array.IndexOf(shot.CardScales, shot.CardScales.MaxBy(s => s.X));
        Assert.True(shot.CardScales[largest].X > shot.CardScales.Where((_, i) => i != largest).Max(s => s.X));
        Assert.True(shot.Cards[largest].Width > shot.Cards.Where((_, i) => i != largest).Max(c => c.Width));
        var cardColour = At(image, shot.Cards[largest].X + 3, shot.Cards[largest].Center.Y);
        Assert.True(((cardColour >> 8) & 0xFF) > 150, $"the centre card's edge is not drawn: {cardColour:X8}");
    }

    [WindowFact]
    public void The_assistant_form_shows_the_players_bubble_and_the_reply_from_the_local_service()
    {
        const string list = "AIAsistant/Content/MiddleUI/Scroll View/Viewport/Content";
        var texts = Array.Empty<string>();
        var rects = Array.Empty<Rect>();
        var capture = new Capture
        {
            Frames = 5000,
            Until = loop => (UIQuery.FindByPath(loop, list)?.Transform.ChildCount ?? 0) >= 2,
        };
        capture.OnLast = loop =>
        {
            var content = UIQuery.FindByPath(loop, list)!.Transform;
            UISystem.For(loop).ForceUpdate();
            var bubbles = Enumerable.Range(0, content.ChildCount).Select(i => content.GetChild(i).Find("bg")!).ToArray();
            texts = bubbles.Select(b => b.Find("Content")!.SceneObject.GetComponent<Text>()!.text).ToArray();
            rects = bubbles.Select(b => b.SceneObject.GetComponent<Image>()!.ScreenRect).ToArray();
        };
        var image = Launch("assistant", capture);
        Assert.Equal(2, texts.Length);
        Assert.Equal("你好，晴岚！", texts[0]);
        Assert.StartsWith("守护者，你说的是「你好，晴岚！」", texts[1]);
        // The player's bubble sits at the right, the guide's at the left, both drawn in the bubble colour.
        Assert.True(rects[0].Center.X > rects[1].Center.X);
        foreach (var r in rects)
        {
            var pixel = At(image, r.X + 4, r.Y + 4);
            Assert.True(((pixel >> 8) & 0xFF) > ((pixel >> 24) & 0xFF), $"no bubble drawn at {r}: {pixel:X8}");
        }
    }
}
