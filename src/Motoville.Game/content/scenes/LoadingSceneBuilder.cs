using System.Numerics;
using Motoville.Engine.Core;

namespace Motoville.Game.content.scenes;

/// <summary>The first scene of the build list.</summary>
public static class LoadingSceneBuilder
{
    public static void Build(EngineContext context)
    {
        var camera = new GameObject(context, "Main Camera") { Tag = "MainCamera" };
        camera.Transform.Position = new Vector3(0, 3, -8);
        camera.Transform.LookAt(Vector3.Zero);
    }
}
