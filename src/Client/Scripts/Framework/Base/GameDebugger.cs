using System.Drawing;
using Engine.Device;

namespace Client.Framework;

/// <summary>
/// Frame-rate sampler: counts frames and, each time more than <see cref="updateInterval"/> real seconds have
/// passed since the last sample, sets <see cref="Fps"/> to the frames per real second over that span. Lives from
/// its creation until the process ends. Main thread.
/// </summary>
public class GameDebugger : SceneSingleton<GameDebugger>
{
    public float updateInterval = 0.1f;

    private float _lastInterval;
    private int _frames;
    private float _fps;
    private RectangleF _version;

    /// <summary>The last sampled frame rate.</summary>
    public float Fps => _fps;

    /// <summary>The screen rectangle reserved for a version label (bottom left).</summary>
    public RectangleF VersionRect => _version;

    protected override void OnFirstFrame()
    {
        _lastInterval = (float)Time.RealtimeSinceStartup;
        _frames = 0;
        _version = new RectangleF(35, Screen.Height - 150, 200, 150);
    }

    protected override void OnUpdate()
    {
        _frames++;
        var now = (float)Time.RealtimeSinceStartup;
        if (now > _lastInterval + updateInterval)
        {
            _fps = _frames / (now - _lastInterval);
            _frames = 0;
            _lastInterval = now;
        }
    }
}
