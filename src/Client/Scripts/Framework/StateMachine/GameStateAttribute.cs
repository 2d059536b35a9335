namespace Client.Framework;

/// <summary>Marks a launcher state; <see cref="GameStateCtrl.Initialize"/> registers every marked class of its module.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class GameStateAttribute : AutoRegisterAttribute
{
}
