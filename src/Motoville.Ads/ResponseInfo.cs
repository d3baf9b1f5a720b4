namespace Motoville.Ads;

/// <summary>Which creative answered a load, for the log.</summary>
public sealed record ResponseInfo(string ResponseId, string UnitId, string CreativeId, string Source)
{
    public override string ToString() => $"{{ responseId: {ResponseId}, unit: {UnitId}, creative: {CreativeId}, source: {Source} }}";
}
