using System.Text.Json;
using System.Text.Json.Serialization;

namespace Data;

/// <summary>
/// Generated JSON metadata for the data assets read while the first screen comes up, with the settings of the engine's
/// data reader (names in any case, public fields, comments, trailing commas, numbers in quotes): reading them by
/// reflection costs more than the rest of the start.
/// </summary>
[JsonSourceGenerationOptions(
    PropertyNameCaseInsensitive = true,
    IncludeFields = true,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    NumberHandling = JsonNumberHandling.AllowReadingFromString)]
[JsonSerializable(typeof(HistoryData))]
internal sealed partial class DataJson : JsonSerializerContext;
