namespace Motoville.Engine.Scenes;

/// <summary>A scene in the build list: a name and the code that builds its objects.</summary>
public sealed record SceneDefinition(string Name, Action<Core.EngineContext> Build);
