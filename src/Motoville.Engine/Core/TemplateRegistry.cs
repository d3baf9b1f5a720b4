using Motoville.Engine.Scenes;

namespace Motoville.Engine.Core;

/// <summary>Spawn templates registered under stable ids, so peers can name them to each other.</summary>
public sealed class TemplateRegistry
{
    private readonly Dictionary<string, SpawnTemplate> byId = new();

    public void Register(string id, SpawnTemplate template)
    {
        if (!byId.TryAdd(id, template)) throw new ArgumentException($"Template id '{id}' is already registered.");
    }

    public SpawnTemplate? Get(string id) => byId.TryGetValue(id, out var t) ? t : null;

    public IReadOnlyCollection<string> Ids => byId.Keys;
}
