/*
 * Defines the two spawnable objects the network tests use, built afresh by a factory on each
 * spawn. Both roots carry a NetworkObject and a NetworkTransform, and they differ in where the
 * SampleComponent sits.
 */
using Motoville.Engine.Core;
using Motoville.Engine.Scenes;

namespace Motoville.Net.Tests.Support;

public static class Templates
{
    public const string ProbeId = "probe";
    public const string BikeId = "bike";

    /// <summary>Registers the test templates on one peer; every peer registers the same ones.</summary>
    public static void Register(EngineContext ctx)
    {
        ctx.Templates.Register(ProbeId, new SpawnTemplate(ProbeId, c =>
        {
            var root = new GameObject(c, "SampleComponent");
            // The object carries the same id it is registered under.
            root.AddComponent<NetworkObject>().TemplateId = ProbeId;
            root.AddComponent<SampleComponent>();
            root.AddComponent<NetworkTransform>();
            return root;
        }));
        ctx.Templates.Register(BikeId, new SpawnTemplate(BikeId, c =>
        {
            var root = new GameObject(c, "Bike");
            root.AddComponent<NetworkObject>().TemplateId = BikeId;
            root.AddComponent<NetworkTransform>();
            // The SampleComponent sits on a child here, so tests also cover a networked behaviour
            // below the object's root.
            var rider = new GameObject(c, "Rider");
            rider.Transform.SetParent(root.Transform, false);
            rider.AddComponent<SampleComponent>();
            return root;
        }));
    }
}
