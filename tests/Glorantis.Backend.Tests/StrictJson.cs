using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Glorantis.Backend.Tests;

/// <summary>
/// How the contract tests read a reply: the client's wire options, but a key the record lacks and a field the
/// reply lacks are both errors. A field renamed on either side then fails the test instead of reading as a default.
/// </summary>
internal static class StrictJson
{
    public static readonly JsonSerializerOptions Options = Create();

    private static JsonSerializerOptions Create()
    {
        var options = new JsonSerializerOptions(AWS.JsonOptions)
        {
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
            RespectRequiredConstructorParameters = true,
            // Every member is required on read: the server writes every field, nulls included.
            TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { RequireEveryMember } },
        };
        options.MakeReadOnly();
        return options;
    }

    private static void RequireEveryMember(JsonTypeInfo type)
    {
        if (type.Kind != JsonTypeInfoKind.Object) return;
        foreach (var member in type.Properties)
            if (member.Set is not null) member.IsRequired = true;
    }

    public static T Read<T>(string json) =>
        JsonSerializer.Deserialize<T>(json, Options) ?? throw new JsonException($"The reply is null where a {typeof(T).Name} was expected.");
}
