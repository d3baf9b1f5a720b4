namespace Motoville.Net.Serialization;

/// <summary>A received message is truncated, out of range or otherwise not what the protocol allows.</summary>
public sealed class NetFormatException(string message) : Exception(message);
