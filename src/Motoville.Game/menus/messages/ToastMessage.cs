namespace Motoville.Game.menus.messages;

/// <summary>A short note on screen; it fades out over its last second.</summary>
public sealed class ToastMessage(string text)
{
    public const float Lifetime = 5f;

    public string Text { get; } = text;

    /// <summary>Real seconds on screen so far.</summary>
    public float Age { get; internal set; }

    /// <summary>1 while fresh, falling to 0 over the last second.</summary>
    public float Opacity => Math.Clamp(Lifetime - Age, 0f, 1f);
}
