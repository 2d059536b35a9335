namespace Client.Framework;

/// <summary>
/// The holder of the configuration's enumerations, reached as <c>EnumConfig.EResourceLoadMode</c> and so on; each
/// enumeration is declared in its own file of this folder.
/// </summary>
public static partial class EnumConfig;
