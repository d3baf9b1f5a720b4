using Microsoft.Extensions.Logging;
using Motoville.Services.Hosting;

try
{
    var app = ServicesApp.Build(args);
    await app.RunAsync();
}
catch (Exception e) when (e is InvalidOperationException or IOException or UnauthorizedAccessException or FormatException)
{
    // A bad setting or an unusable folder: say what is wrong, without a stack trace.
    using var logs = LoggerFactory.Create(b => b.AddSimpleConsole(o => o.SingleLine = true));
    logs.CreateLogger("Motoville.Services").LogCritical("The services cannot start: {Reason}", e.Message);
    Environment.ExitCode = 1;
}
