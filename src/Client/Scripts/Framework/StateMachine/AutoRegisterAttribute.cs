namespace Client.Framework;

/// <summary>Base of the marker attributes of classes that are found by reflection and registered automatically.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public class AutoRegisterAttribute : Attribute
{
}
