namespace Motoville.Ads;

/// <summary>What a load asks for. House ads carry no targeting and no consent data, so a request is always empty.</summary>
public sealed class AdRequest
{
}
