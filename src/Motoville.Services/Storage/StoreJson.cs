using System.Text.Json;

namespace Motoville.Services.Storage;

/// <summary>How records are serialised inside a shared store.</summary>
internal static class StoreJson
{
    public static readonly JsonSerializerOptions Options = new(JsonSerializerDefaults.General);
}
