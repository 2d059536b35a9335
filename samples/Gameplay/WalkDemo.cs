/*
 * Plays one named script on a WalkCity by writing the same input fields the keys and the stick
 * drive. Begin puts the component on the city's own object and switches the walk on; from then on
 * OnUpdate counts frames and runs the branch for the stored name. Each branch ends in End, which
 * logs the frame and asks the loop to quit.
 */
using System.Numerics;
using Client.Framework;
using Engine.Scene;

namespace Game;

/// <summary>
/// The scripted walks of "-demo walk|jump|drive|window|carousel", for screenshots: each switches the walk on, plays
/// its moves frame by frame and ends the run at its moment (mid-walk, the top of a jump, mid-drive, the cut wall in
/// view, the carousel turning), logging "Walk demo: NAME at frame N". Main thread.
/// </summary>
public sealed class WalkDemo : Component
{
    /// <summary>
    /// Each name needs a case of the same spelling in OnUpdate: a name without one would pass
    /// Knows, yet its run would never reach End.
    /// </summary>
    public static readonly string[] Names = { "walk", "jump", "drive", "window", "carousel" };

    private WalkCity? _city;
    private string _name = "";
    private int _frame;

    public static bool Knows(string? name) => name != null && Array.IndexOf(Names, name) >= 0;

    public static WalkDemo Begin(WalkCity city, string name)
    {
        var demo = city.SceneObject.AddComponent<WalkDemo>();
        demo._city = city;
        demo._name = name;
        city.SetActive(true);
        return demo;
    }

    protected override void OnUpdate()
    {
        var city = _city;
        if (city == null || !IsAlive(city) || city.Player == null) return;
        var player = city.Player;
        // Counted only while the city and its player exist, so frame 1 is the first update that
        // can act on them.
        _frame++;
        switch (_name)
        {
            case "walk":
                player.moveInput = new Vector2(0.3f, 1f);
                if (_frame == 75) End();
                break;
            case "jump":
                player.moveInput = new Vector2(0f, 1f);
                player.isRunning = true;
                player.isJumping = _frame == 40;
                // Jump is held on frame 40 alone. Waiting past frame 45 keeps the low speed before
                // take-off from ending the run; after that, 0.5 or less means the rise is nearly
                // spent.
                if (_frame > 45 && player.verticalSpeed <= 0.5f) End();
                break;
            case "drive":
                if (_frame == 1)
                {
                    // About 2 units from the car, inside the EnterDistance of 4 that ToggleCar
                    // checks on frame 3.
                    player.Transform.Position = city.Car!.Transform.Position + new Vector3(-2f, 0.1f, 0f);
                }
                if (_frame == 3) city.ToggleCar();
                if (_frame > 3)
                {
                    city.Car!.moveInput = new Vector2(_frame > 60 ? 0.6f : 0f, 1f);
                    city.Car.isNormalSpeed = true;
                }
                if (_frame == 110) End();
                break;
            case "window":
                if (_frame == 1)
                {
                    // Five units in front of the wall at z -18, level with its middle at x -10.
                    player.Transform.Position = new Vector3(-10f, 0.08f, -13f);
                    city.Camera!.yaw = 180f;
                    city.Camera.pitch = 8f;
                    city.Camera.distance = 12f;
                }
                if (_frame == 10) city.CutTheWindow();
                if (_frame == 40) End();
                break;
            case "carousel":
                if (_frame == 1)
                {
                    player.Transform.Position = new Vector3(-4.5f, 0.08f, -12.5f);
                    city.Camera!.yaw = 180f;
                    city.Camera.pitch = 15f;
                }
                if (_frame == 10) city.Carousel!.SelectItem(2);
                if (_frame == 30) End();
                break;
        }
    }

    private void End()
    {
        Log.Info("Walk demo: " + _name + " at frame " + _frame);
        Loop.RequestQuit();
    }
}
