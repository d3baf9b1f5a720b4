/*
 * Mixes walker looks by drawing from small colour tables with one seeded random generator. Make
 * runs through the walkers in order, and each takes its draws from the same sequence, so a look
 * depends on the seed and on the draws before it. Changing a table's length therefore changes the
 * looks, not just adding a colour to choose from.
 */
using Motoville.Engine.Maths;

namespace Motoville.Game.content.pedestrians;

/// <summary>The town's wardrobe: a fixed set of pedestrians mixed from a few clothes, skin and hair colours.</summary>
public static class WalkerLooks
{
    private static readonly Color4[] Shirts =
    [
        Color4.FromBytes(214, 64, 52), Color4.FromBytes(62, 118, 196), Color4.FromBytes(246, 190, 60),
        Color4.FromBytes(80, 160, 96), Color4.FromBytes(236, 236, 230), Color4.FromBytes(150, 84, 170),
        Color4.FromBytes(240, 128, 150), Color4.FromBytes(40, 44, 52), Color4.FromBytes(60, 176, 180),
        Color4.FromBytes(232, 120, 48),
    ];

    private static readonly Color4[] Trousers =
    [
        Color4.FromBytes(46, 62, 104), Color4.FromBytes(36, 36, 40), Color4.FromBytes(170, 150, 112),
        Color4.FromBytes(88, 96, 70), Color4.FromBytes(120, 124, 132), Color4.FromBytes(70, 92, 150),
    ];

    private static readonly Color4[] Skins =
    [
        Color4.FromBytes(241, 204, 172), Color4.FromBytes(226, 182, 144), Color4.FromBytes(196, 140, 100),
        Color4.FromBytes(150, 100, 68), Color4.FromBytes(104, 68, 46),
    ];

    private static readonly Color4[] Hairs =
    [
        Color4.FromBytes(34, 26, 22), Color4.FromBytes(86, 56, 34), Color4.FromBytes(200, 164, 96),
        Color4.FromBytes(150, 70, 40), Color4.FromBytes(170, 170, 172),
    ];

    private static readonly Color4[] Shoes =
    [
        Color4.FromBytes(34, 30, 28), Color4.FromBytes(240, 240, 240), Color4.FromBytes(120, 70, 40), Color4.FromBytes(180, 40, 40),
    ];

    /// <summary><paramref name="count"/> different pedestrians, the same every run.</summary>
    public static IReadOnlyList<WalkerLook> Make(int count, int seed = 5150)
    {
        var random = new Random(seed);
        var list = new List<WalkerLook>(count);
        for (int i = 0; i < count; i++)
        {
            // The step of 3 shifts the draw but does not rule out repeats: with ten shirts, a draw
            // of 3 for walker 0 and of 0 for walker 1 both give index 3.
            var shirt = Shirts[(i * 3 + random.Next(Shirts.Length)) % Shirts.Length];
            // Initialisers run in the order written, each taking the next draw, so moving or
            // inserting one changes the values after it, for later walkers too. Next excludes its
            // upper bound: Next(3) == 0 holds for about one walker in three. Heights run from 1.62
            // m to about 1.86 m.
            list.Add(new WalkerLook
            {
                Shirt = shirt,
                ShirtAccent = Color4.Lerp(shirt, Color4.White, 0.55f),
                Trousers = Trousers[random.Next(Trousers.Length)],
                Shoes = Shoes[random.Next(Shoes.Length)],
                Skin = Skins[random.Next(Skins.Length)],
                Hair = Hairs[random.Next(Hairs.Length)],
                LongSleeves = random.Next(3) == 0,
                Shorts = random.Next(4) == 0,
                LongHair = random.Next(3) == 0,
                Cap = random.Next(5) == 0,
                Height = 1.62f + (float)random.NextDouble() * 0.24f,
            });
        }
        return list;
    }
}
