/*
 * Runs the launcher headless through the build demo and then inspects the grid it leaves behind. A
 * log sink links the two: when the demo's "placed" line is logged, the sink stores the building
 * system and asks the loop to quit, and the test reads the stored reference once Run has returned.
 * The sink has to be registered before the launch, and the finally block removes it whatever the
 * outcome.
 */
using App.Tests.Support;
using Client.Framework;
using Engine.Logging;
using Engine.Loop;

namespace App.Tests;

/// <summary>The gameplay module's build plot after the hand-over, run headless with "-demo build".</summary>
public class BuildPlotDemoTests : AppTestBase
{
    /// <summary>Keeps the building system and asks the loop to quit when a line containing <see cref="Text"/> is logged
    /// (the scene is torn down when the run ends).</summary>
    private sealed class QuitOn : ILogSink
    {
        public required string Text { get; init; }

        public GridBuildingSystem? System { get; private set; }

        public void Write(LogKind kind, string text, string stackTrace)
        {
            if (!text.Contains(Text)) return;
            System = GridBuildingSystem.Instance;
            EngineLoop.Current?.RequestQuit();
        }
    }

    [Fact]
    public void The_demo_places_a_house_a_turned_wall_and_a_floor_on_the_plot()
    {
        var quit = new QuitOn { Text = "Build demo: placed" };
        EngineLog.AddSink(quit);
        try
        {
            using var launcher = new AppLauncher();
            var exit = launcher.Run(new[] { "-batchmode", "-demo", "build", "-fps", "60", "-frames", "1800", "-localServicePort", TestPorts.Free().ToString() });
            Assert.Equal(0, exit);

            // System stays null if the 1800 frames, 30 seconds at 60 fps, pass without the awaited
            // line; the next statement then throws and fails the test.
            var system = quit.System!;
            Assert.Equal(2, system.gridList.Count);
            var grid = system.gridList[0];
            Assert.Equal((6, 6), (grid.width, grid.height));
            var house = grid.gridArray[1, 1].placedObject!;
            // Each cell the house claims must point back to that same object, and the count of 6
            // below rules out a partial footprint.
            Assert.All(house.GetGridPositionList(), c => Assert.Same(house, grid.gridArray[c.X, c.Y].placedObject));
            Assert.Equal(6, house.GetGridPositionList().Count);
            var wall = grid.gridArray[1, 5].placedObject!;
            Assert.Equal(PlacedObjectTypeSO.Dir.Right, wall.dir);
            // Turned right, the wall runs from its anchor (1, 5) along x, with the second
            // coordinate fixed at 5.
            Assert.Equal(new[] { (1, 5), (2, 5), (3, 5), (4, 5) }, wall.GetGridPositionList().Select(c => (c.X, c.Y)));
            Assert.Equal("地板", grid.gridArray[4, 1].placedObject!.ToString());
            Assert.True(grid.gridArray[0, 0].CanBuild());
        }
        finally
        {
            EngineLog.RemoveSink(quit);
        }
    }
}
