namespace Engine.Device;

/// <summary>How the screen is held; <see cref="Landscape"/> is the usual name for <see cref="LandscapeLeft"/>.</summary>
public enum ScreenOrientation
{
    Portrait = 1,
    PortraitUpsideDown = 2,
    LandscapeLeft = 3,
    LandscapeRight = 4,
    AutoRotation = 5,
    Landscape = LandscapeLeft,
}
