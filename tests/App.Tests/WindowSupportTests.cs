/*
 * Checks that on Linux FindObstacle returns null once either display variable has text, and a
 * fixed message when both are null or empty.
 */
using Engine.Raylib.Hosting;

namespace App.Tests;

public class WindowSupportTests : AppTestBase
{
    [Theory]
    [InlineData(null, null, false)]
    [InlineData("", "", false)]
    [InlineData(":0", null, true)]
    [InlineData(null, "wayland-0", true)]
    public void A_display_must_be_named_on_linux(string? display, string? wayland, bool canOpen)
    {
        if (!OperatingSystem.IsLinux()) return;
        // Passing the lookup as a delegate leaves the process's real environment unread and
        // unchanged.
        var environment = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland };

        var obstacle = WindowSupport.FindObstacle(name => environment.GetValueOrDefault(name));

        if (canOpen) Assert.Null(obstacle);
        else Assert.Equal("no display: neither DISPLAY nor WAYLAND_DISPLAY is set", obstacle);
    }
}
