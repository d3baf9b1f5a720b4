/*
 * Runs its tests one at a time against one shared ServicesFixture.
 */
namespace Motoville.Game.Tests.Online.Rooms;

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RoomsCollection : ICollectionFixture<ServicesFixture>
{
    public const string Name = "Online rooms";
}
