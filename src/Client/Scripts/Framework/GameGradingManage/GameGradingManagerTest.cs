using Engine.Scene;

namespace Client.Framework;

/// <summary>An empty marker component for test scenes of the grading.</summary>
public sealed class GameGradingManagerTest : Component
{
}
