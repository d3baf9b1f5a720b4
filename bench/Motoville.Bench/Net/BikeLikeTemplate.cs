/*
 * Registers a spawnable bike: a networked root with a child that carries BikeLikeRider. Register
 * must run on each context before a bike is instantiated there, host and client alike.
 */
using Motoville.Engine.Core;
using Motoville.Engine.Scenes;
using Motoville.Net;

namespace Motoville.Bench.Net;

public static class BikeLikeTemplate
{
    public const string Id = "bench-bike";

    public static void Register(EngineContext ctx) => ctx.Templates.Register(Id, new SpawnTemplate(Id, c =>
    {
        // HostTickBenchmark addresses the rider as component 1, so check it when changing this
        // layout.
        var root = new GameObject(c, "Bike");
        root.AddComponent<NetworkObject>().TemplateId = Id;
        root.AddComponent<NetworkTransform>();
        var rider = new GameObject(c, "Rider");
        rider.Transform.SetParent(root.Transform, false);
        rider.AddComponent<BikeLikeRider>();
        return root;
    }));
}
