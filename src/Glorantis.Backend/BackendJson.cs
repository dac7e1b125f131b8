/*
 * Turns request and reply records into JSON and back through one shared set of options, so both
 * directions follow the same rules.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Glorantis.Backend;

/// <summary>The wire format of request and reply records: public fields, exact names, nulls written.</summary>
public static class BackendJson
{
    public static readonly JsonSerializerOptions Options = Create();

    private static JsonSerializerOptions Create()
    {
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            PropertyNamingPolicy = null,
            PropertyNameCaseInsensitive = false,
            DefaultIgnoreCondition = JsonIgnoreCondition.Never,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
            WriteIndented = false,
        };
        // Frozen before sharing, so later changes throw; without the flag this call would throw
        // too, as no resolver is set.
        options.MakeReadOnly(populateMissingResolver: true);
        return options;
    }

    /// <summary>
    /// Uses the runtime type, so a derived record held as object keeps its own fields.
    /// </summary>
    public static string Serialize(object? value) =>
        value is null ? "null" : JsonSerializer.Serialize(value, value.GetType(), Options);

    /// <summary>
    /// JSON null gives null for a reference type; malformed text throws JsonException.
    /// </summary>
    public static T? Deserialize<T>(string json) => JsonSerializer.Deserialize<T>(json, Options);
}
