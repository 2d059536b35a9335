using System.Text.Json.Serialization;

namespace Platform.Packages;

/// <summary>Build-time JSON metadata of <see cref="PackageManifest"/>, so the first manifest read generates no code.</summary>
[JsonSourceGenerationOptions(WriteIndented = true)]
[JsonSerializable(typeof(PackageManifest))]
internal sealed partial class PackageManifestJson : JsonSerializerContext;
