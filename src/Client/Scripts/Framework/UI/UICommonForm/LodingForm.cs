namespace Client.Framework;

/// <summary>A launcher form component without behaviour of its own.</summary>
public sealed class LodingForm : NativeUIComponent
{
}
