namespace Motoville.Services.Relay.Nodes;

/// <summary>A relay node as it registers itself: where clients reach it and how busy it is (peers bound and binding).</summary>
public sealed record RelayNode(string Id, string Host, int Port, long Load);
