/*
 * Shares one ad server among the ad tests through an xUnit collection.
 */
using Motoville.Game.Tests.Online.Rooms;

namespace Motoville.Game.Tests.Ads;

[CollectionDefinition(Name)]
public sealed class AdsCollection : ICollectionFixture<AdServerFixture>
{
    public const string Name = "House ads";
}
