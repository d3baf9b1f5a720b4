using System.Text.Json;

namespace Motoville.Services.Api;

/// <summary>Wire names of enum values, for error messages.</summary>
public static class ServiceJsonNames
{
    public static string Of<T>(T value) where T : struct, Enum => JsonNamingPolicy.CamelCase.ConvertName(value.ToString());
}
