using System.Numerics;
using Motoville.Engine.Core;
using Motoville.Engine.Graphics;
using Motoville.Engine.Maths;
using Motoville.Engine.Scenes;

namespace Motoville.Game.content.bikes;

/// <summary>The floating name shown above other riders' bikes; its first child carries the text, a second one the trick score.</summary>
public static class NamePlate
{
    public static readonly SpawnTemplate Template = new("NamePlate", Build);

    private static GameObject Build(EngineContext ctx)
    {
        var root = new GameObject(ctx, "NamePlate");
        var label = new GameObject(ctx, "Name");
        label.Transform.SetParent(root.Transform, false);
        // Above the rider's head: the bike's origin is on the ground.
        label.Transform.LocalPosition = new Vector3(0f, 2.4f, 0f);
        var text = label.AddComponent<TextMesh>();
        text.FontSize = 32f;
        text.CharacterSize = 0.012f;
        text.Color = Color4.White;
        text.BackgroundColor = new Color4(0f, 0f, 0f, 0.45f);

        // The rider's trick score, under the name (empty until they bank something).
        var score = new GameObject(ctx, Tricks.RiderScore.PlateScoreName);
        score.Transform.SetParent(root.Transform, false);
        score.Transform.LocalPosition = new Vector3(0f, 2.15f, 0f);
        var scoreText = score.AddComponent<TextMesh>();
        scoreText.FontSize = 24f;
        scoreText.CharacterSize = 0.012f;
        scoreText.Color = new Color4(1f, 0.62f, 0.3f, 1f);
        scoreText.BackgroundColor = new Color4(0f, 0f, 0f, 0.35f);
        return root;
    }
}
