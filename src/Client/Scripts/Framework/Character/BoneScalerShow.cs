using Engine.Scene;

namespace Client.Framework;

/// <summary>Marks a character for the bone-scale preview tool.</summary>
public class BoneScalerShow : Component
{
}
