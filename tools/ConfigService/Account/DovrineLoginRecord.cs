namespace ConfigService.Account;

/// <summary>What one accepted platform login carried: its "pkg_tag" header (null without one), the visitor id,
/// the device record as compact JSON, the channel and the number the token belonged to.</summary>
public sealed record DovrineLoginRecord(string? PkgTag, string DistinctId, string Device, int Channel, string Phone = "");
