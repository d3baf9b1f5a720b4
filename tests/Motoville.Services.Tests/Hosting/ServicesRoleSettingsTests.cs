using Motoville.Services.Hosting;

namespace Motoville.Services.Tests.Hosting;

/// <summary>A role setting that cannot work stops the services at start with a message saying what to change.</summary>
public sealed class ServicesRoleSettingsTests
{
    [Theory]
    [InlineData("--role=worker", "Motoville:Role must be")]
    [InlineData("--role=relay", "needs Motoville:Store \"redis\"")]
    [InlineData("--role=api", "needs Motoville:Store \"redis\"")]
    [InlineData("--role=balancer", "needs Motoville:Backends")]
    [InlineData("--role=balancer --Motoville:Backends:0=ftp://10.0.0.1/", "not a plain http or https address")]
    [InlineData("--role=balancer --Motoville:Backends:0=http://user:secret@10.0.0.1/", "not a plain http or https address")]
    [InlineData("--Motoville:TrustedProxies:0=balancer.example", "is not an IP address")]
    [InlineData("--Motoville:Relay:HeartbeatSeconds=2 --Motoville:Relay:NodeTimeoutSeconds=3", "at least twice HeartbeatSeconds")]
    public void Unworkable_role_settings_are_refused_at_start(string flags, string message)
    {
        var args = flags.Split(' ').Append("--Motoville:SigningKey=" + Convert.ToBase64String(new byte[32])).ToArray();
        var e = Assert.Throws<InvalidOperationException>(() => ServicesApp.Build(args));
        Assert.Contains(message, e.Message, StringComparison.Ordinal);
    }
}
