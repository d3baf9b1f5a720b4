namespace Motoville.Net;

/// <summary>What a server call's handler knows about the call besides its arguments.</summary>
public readonly record struct ServerCallInfo(ulong CallerClientId);
