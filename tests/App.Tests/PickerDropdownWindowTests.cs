using App.Tests.Support;
using Client.Framework;
using Engine.Geometry;
using Engine.Input;
using Engine.Logging;
using Engine.Rendering;
using Engine.UI;
using Engine.UI.Events;

namespace App.Tests;

/// <summary>
/// The developer picker's server drop-down in a real window (under Xvfb): opened by a click, walked with Down
/// (the item moved to is marked), chosen with Return; each step is read back and checked under the control.
/// </summary>
public class PickerDropdownWindowTests : AppTestBase
{
    private const string DropdownPath = "LoginSelectForm/ds/ServerDropdown";

    private sealed record Shot(PngImage Image, Rect List, bool Open, int Value, int Highlighted, string Caption, Color Selected, Color Walked);

    private static Dropdown? Control => Engine.UI.UIQuery.FindByPath(Engine.Loop.EngineLoop.Current!, DropdownPath)?.GetComponent<Dropdown>();

    /// <summary>The window pixels (top-left origin) of the open list; empty when it is closed.</summary>
    private static Rect ListArea(PngImage image)
    {
        var list = Engine.UI.UIQuery.FindByPath(Engine.Loop.EngineLoop.Current!, DropdownPath + "/Dropdown List")?.GetComponent<Image>();
        if (list == null) return default;
        var r = list.ScreenRect;
        return new Rect(r.X, image.Height - r.YMax, r.Width, r.Height);
    }

    private static int Count(PngImage image, Rect region, Color colour)
    {
        uint Channel(float c) => (uint)MathF.Round(c * 255);
        var (r, g, b) = (Channel(colour.R), Channel(colour.G), Channel(colour.B));
        var n = 0;
        for (var y = (int)region.Y; y < Math.Min(image.Height, (int)region.YMax); y++)
            for (var x = (int)region.X; x < Math.Min(image.Width, (int)region.XMax); x++)
            {
                var p = image.Pixel(x, y);
                if (Math.Abs((int)(p >> 24) - (int)r) <= 3 && Math.Abs((int)((p >> 16) & 0xFF) - (int)g) <= 3 && Math.Abs((int)((p >> 8) & 0xFF) - (int)b) <= 3) n++;
            }
        return n;
    }

    [WindowFact]
    public void The_server_list_walks_with_the_arrow_keys_and_chooses_with_return()
    {
        using var temp = new TempDirectory();
        WindowScript<Shot>? script = null;
        script = new WindowScript<Shot>("EnsureRT", temp.Path, TimeSpan.FromSeconds(90),
            (_, image) => new Shot(image, ListArea(image), Control!.IsExpanded, Control.value, Control.HighlightedIndex, Control.captionText?.text ?? "",
                Control.selectedItemColor, Control.highlightedItemColor))
        {
            Describe = () => $"picker open: {GameStartUISystem.HasInstance() && GameStartUISystem.instance.m_loginSelectForm != null}, list open: {Control?.IsExpanded}",
        };
        script.Add(new("picker", () => Control != null, () =>
        {
            if (!EventSystem.current!.ClickPath(DropdownPath)) throw new InvalidOperationException("nothing to click at " + DropdownPath);
        }, Shot: false));
        script.Add(new("open", () => Control!.IsExpanded, () => script.Press(KeyCode.Down)));
        script.Add(new("walked", () => Control!.HighlightedIndex == 1, () => script.Press(KeyCode.Return)));
        script.Add(new("chosen", () => !Control!.IsExpanded, () => { }));
        EngineLog.AddSink(script);
        try
        {
            using var launcher = new AppLauncher();
            Assert.Equal(0, launcher.Run(new[] { "-developerMode", "-frames", "20000", "-fps", "60", "-localServicePort", TestPorts.Free().ToString() }));
        }
        finally
        {
            EngineLog.RemoveSink(script);
        }
        Assert.True(script.Failure == null, script.Failure);

        // Open: the list lies inside the window (above the control, which sits too low for it below), the chosen first
        // item marked, nothing else.
        var open = script.Shots["open"];
        Assert.True(open.List.Height > 0 && open.List.Y >= 0 && open.List.YMax <= open.Image.Height, $"the list is not wholly in the window: {open.List}");
        Assert.Equal((true, 0, 0), (open.Open, open.Value, open.Highlighted));
        var itemArea = open.List.Width * open.List.Height / 3;
        Assert.True(Count(open.Image, open.List, open.Selected) > itemArea / 3, "the chosen item is not marked");
        Assert.True(Count(open.Image, open.List, open.Walked) < 50, "an item is marked as walked to before any key");

        // Down: the second item is marked as the one walked to, the chosen one keeps its mark.
        var walked = script.Shots["walked"];
        Assert.Equal((true, 0, 1), (walked.Open, walked.Value, walked.Highlighted));
        Assert.True(Count(walked.Image, walked.List, open.Walked) > itemArea / 3, "the walked-to item is not marked");
        Assert.True(Count(walked.Image, walked.List, open.Selected) > itemArea / 3, "the chosen item lost its mark");

        // Return: the list closes on the second server.
        var chosen = script.Shots["chosen"];
        Assert.Equal((false, 1, "dev2"), (chosen.Open, chosen.Value, chosen.Caption));
        Assert.True(Count(chosen.Image, walked.List, open.Walked) < 50, "the list is still drawn");
    }
}
