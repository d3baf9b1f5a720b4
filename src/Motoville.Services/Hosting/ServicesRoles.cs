namespace Motoville.Services.Hosting;

/// <summary>The parts of the services one process can run (<see cref="ServicesOptions.Role"/>).</summary>
public static class ServicesRoles
{
    public const string All = "all";
    public const string Api = "api";
    public const string Relay = "relay";
    public const string Balancer = "balancer";

    public static bool RunsApi(string role) => role is All or Api;
    public static bool RunsRelay(string role) => role is All or Relay;
}
