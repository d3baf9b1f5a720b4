using Motoville.Engine.Core;

namespace Motoville.Engine.Scenes;

/// <summary>
/// Authored data from which objects are created: a builder that makes a fresh hierarchy. Instantiating builds the
/// whole hierarchy and only then awakes it, so builders may set fields after adding components.
/// </summary>
public sealed class SpawnTemplate
{
    private readonly Func<EngineContext, GameObject> build;

    public SpawnTemplate(string name, Func<EngineContext, GameObject> build)
    {
        Name = name;
        this.build = build;
    }

    public string Name { get; }

    internal GameObject BuildUnawoken(EngineContext context) => build(context);
}
