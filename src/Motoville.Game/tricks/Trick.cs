namespace Motoville.Game.Tricks;

/// <summary>
/// One finished trick: what it was, how long and far it lasted, and the points the scoring table gave it.
/// <see cref="Seconds"/> is the time held (or in the air), <see cref="Metres"/> the distance covered meanwhile,
/// <see cref="Height"/> the highest point above the ground for air, <see cref="NearLimitSeconds"/> the part of a
/// wheelie held close to the crash angle, <see cref="Speed"/> the speed of a near miss.
/// </summary>
public readonly record struct Trick(
    TrickKind Kind,
    string Name,
    float Seconds,
    float Metres = 0f,
    float Height = 0f,
    float NearLimitSeconds = 0f,
    bool Clean = false,
    int Flips = 0,
    float Speed = 0f,
    int Points = 0);
