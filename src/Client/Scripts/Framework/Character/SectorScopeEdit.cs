using Engine.Scene;

namespace Client.Framework;

/// <summary>Marks an object for the sector-scope editing tool.</summary>
public class SectorScopeEdit : Component
{
}
