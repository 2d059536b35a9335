using System.Text.Json.Serialization;

namespace Client.Framework;

/// <summary>
/// Build-time JSON metadata of the launch's records (version file, game-configuration request and answer, funnel
/// report, word list), read and written through <see cref="Engine.Json.JsonRecords"/> with the same rules as the
/// run-time mapping: public fields by exact name, named floating-point literals allowed.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true, IgnoreReadOnlyProperties = true, PropertyNameCaseInsensitive = false,
    NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals)]
[JsonSerializable(typeof(VersionFireData))]
[JsonSerializable(typeof(CSReqGameConfig))]
[JsonSerializable(typeof(CSRespGameConfig))]
[JsonSerializable(typeof(ProcessLogData))]
[JsonSerializable(typeof(SensitiveWords))]
internal sealed partial class ConfigRecordsJson : JsonSerializerContext;
