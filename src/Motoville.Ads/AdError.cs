namespace Motoville.Ads;

/// <summary>Why a load or a show failed, in words a log can carry.</summary>
public sealed class AdError
{
    public AdError(string code, string message)
    {
        Code = code;
        Message = message;
    }

    /// <summary>A short stable code: "unreachable", "unknown_unit", "rate_limited", "bad_creative", "not_ready", …</summary>
    public string Code { get; }

    public string Message { get; }

    public string GetMessage() => Message;

    public override string ToString() => $"{Message} ({Code})";
}
