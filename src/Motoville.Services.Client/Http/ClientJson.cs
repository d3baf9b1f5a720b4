/*
 * Holds the JSON settings ServicesHttp uses in both directions; null properties are left out.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Motoville.Services.Client.Http;

internal static class ClientJson
{
    public static readonly JsonSerializerOptions Options = Create();

    private static JsonSerializerOptions Create()
    {
        var o = new JsonSerializerOptions(JsonSerializerDefaults.Web)
        {
            DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
        };
        // LobbyQueryOp.LessOrEqual travels as "lessOrEqual"; a number in its place fails to parse.
        o.Converters.Add(new JsonStringEnumConverter(JsonNamingPolicy.CamelCase, allowIntegerValues: false));
        // No resolver was set above, so without populateMissingResolver this call would throw.
        o.MakeReadOnly(populateMissingResolver: true);
        return o;
    }
}
