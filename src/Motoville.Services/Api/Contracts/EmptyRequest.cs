namespace Motoville.Services.Api.Contracts;

/// <summary>Body of calls that take no options: absent, or an empty object.</summary>
public sealed class EmptyRequest
{
}
