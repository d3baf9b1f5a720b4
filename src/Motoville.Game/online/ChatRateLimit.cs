namespace Motoville.Game.online;

/// <summary>
/// At most <see cref="MaxLines"/> chat lines per <see cref="WindowSeconds"/> from one sender (real seconds). The
/// sender's chat holds back the rest with a notice; every peer drops lines beyond it from a sender that does not.
/// </summary>
public sealed class ChatRateLimit
{
    public const int MaxLines = 3;
    public const double WindowSeconds = 5;

    private readonly double[] times = new double[MaxLines];
    private int next;
    private int count;

    /// <summary>Takes a line at <paramref name="now"/> if the sender is within the limit.</summary>
    public bool TryTake(double now)
    {
        // When full, times[next] is the oldest of the last lines taken.
        if (count == MaxLines && now - times[next] < WindowSeconds) return false;
        times[next] = now;
        next = (next + 1) % MaxLines;
        if (count < MaxLines) count++;
        return true;
    }

    /// <summary>The text without control characters (a pasted tab or line break), which no peer would accept.</summary>
    public static string StripControl(string text)
    {
        int i = 0;
        while (i < text.Length && !char.IsControl(text[i])) i++;
        if (i == text.Length) return text;
        var kept = new System.Text.StringBuilder(text.Length);
        foreach (char c in text)
            if (!char.IsControl(c)) kept.Append(c);
        return kept.ToString();
    }
}
