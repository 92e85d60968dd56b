using System.Text.Json.Serialization;

namespace Kelvaro;

/// <summary>
/// The star record's serializer code, made at build time with the settings of the other saved records: the
/// record is first written at the end of a won battle, and working out its shape then cost more than the rest
/// of the end's handling. It is read field by field instead, each checked against its range.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true, NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals, UseStringEnumConverter = true)]
[JsonSerializable(typeof(LootBoxData.LootBoxSaveData))]
internal sealed partial class LootBoxRecords : JsonSerializerContext;
