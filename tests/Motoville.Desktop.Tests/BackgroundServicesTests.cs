/*
 * Starts the local services as a separate process through LocalServices.AcquireAsync and checks
 * how long it lives. Each lease stands for one game window and leaves a mark in a users folder;
 * the process stops once it has been without a living user for the idle time. The process id comes
 * from the address file in the shared data folder, and both tests kill leftover processes in their
 * finally blocks.
 */
using System.Diagnostics;
using System.Text.Json;
using Motoville.Services.Client;
using Motoville.Services.Hosting;

namespace Motoville.Desktop.Tests;

/// <summary>The default services run as a process of their own that outlives the window that started them.</summary>
public sealed class BackgroundServicesTests : IDisposable
{
    private readonly string dir = GameProcess.TempDir();

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Runs the game's own assembly with the flag that makes it the services process. The number is
    /// written in the invariant culture, so a fraction has a point whatever the machine's locale.
    /// </summary>
    private static BackgroundServicesCommand Command(double idleSeconds) => new("dotnet",
        [Path.Combine(AppContext.BaseDirectory, "Motoville.dll"), BackgroundServicesLauncher.Flag, "--idle-seconds",
            idleSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture)]);

    [Fact]
    public async Task The_services_outlive_the_first_window_and_stop_after_the_last_one_leaves()
    {
        var first = await LocalServices.AcquireAsync(dir, Command(1));
        var addressFile = Path.Combine(dir, "local-services.json");
        int servicesPid;
        using (var doc = JsonDocument.Parse(await File.ReadAllTextAsync(addressFile)))
            servicesPid = doc.RootElement.GetProperty("ProcessId").GetInt32();
        // Opened while the process is known to run, so its exit can still be observed later, when
        // looking up the id would fail.
        using var servicesProcess = Process.GetProcessById(servicesPid);
        try
        {
            // The process is new, but it does not run inside this one: StartedHere is false and
            // its id differs from ours.
            Assert.False(first.StartedHere);
            Assert.NotEqual(Environment.ProcessId, servicesPid);
            Assert.True(first.BaseUrl.IsLoopback);
            Assert.True(System.Net.IPAddress.IsLoopback(first.RelayEndPoint.Address));
            // On Unix only the owner may read or write the address file.
            if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(addressFile));

            // The second lease must join the running process, which the equal base address shows.
            var second = await LocalServices.AcquireAsync(dir, Command(1));
            Assert.Equal(first.BaseUrl, second.BaseUrl);
            using var host = new OnlineServices(new OnlineServicesOptions { BaseUrl = first.BaseUrl });
            await host.SignIn.SignInAnonymousAsync();
            var lobby = await host.Lobbies.CreateAsync("outlives", 2);

            // The window that started them leaves; the other still finds the room, well past the idle time.
            await first.DisposeAsync();
            // Two seconds is twice the idle time of 1 s, so services that counted only the first
            // window would be gone by now.
            await Task.Delay(TimeSpan.FromSeconds(2));
            using var guest = new OnlineServices(new OnlineServicesOptions { BaseUrl = second.BaseUrl });
            await guest.SignIn.SignInAnonymousAsync();
            Assert.Contains((await guest.Lobbies.QueryAsync()).Results, l => l.Id == lobby.Id);
            Assert.False(servicesProcess.HasExited);

            await second.DisposeAsync();
            Assert.True(servicesProcess.WaitForExit(TimeSpan.FromSeconds(30)), "the services process did not stop");
            Assert.Contains("no game window uses them", await File.ReadAllTextAsync(Path.Combine(dir, LocalServicesHost.LogName)));
            // A clean stop removes the address file, so a later window does not find the address
            // of a dead process.
            Assert.False(File.Exists(addressFile));
        }
        finally
        {
            if (!servicesProcess.HasExited) servicesProcess.Kill();
        }
    }

    [Fact]
    public async Task A_window_that_ended_without_leaving_does_not_keep_the_services_alive()
    {
        // A window process that is killed leaves its user mark behind; the services see it is gone.
        var child = Process.Start(new ProcessStartInfo("sleep", "600") { UseShellExecute = false })!;
        var lease = await LocalServices.AcquireAsync(dir, Command(1));
        int servicesPid;
        using (var doc = JsonDocument.Parse(await File.ReadAllTextAsync(Path.Combine(dir, "local-services.json"))))
            servicesPid = doc.RootElement.GetProperty("ProcessId").GetInt32();
        using var servicesProcess = Process.GetProcessById(servicesPid);
        try
        {
            // This test process stands for the window; its mark is renamed to the sleeper's, which is then killed.
            var users = Path.Combine(dir, "local-services.users");
            // One lease was taken in this fresh folder, so there is exactly one mark.
            var mark = Directory.GetFiles(users).Single();
            // The mark's name holds the process id and its start time in Unix milliseconds, so
            // both must be the sleeper's for the services to take it for a living user.
            long started = new DateTimeOffset(child.StartTime.ToUniversalTime()).ToUnixTimeMilliseconds();
            File.Move(mark, Path.Combine(users, $"{child.Id}-{started}-{Guid.NewGuid():N}"));
            // Twice the idle time passes with only the sleeper's mark present. Without this check,
            // a renamed mark that was simply ignored would pass the test too.
            await Task.Delay(TimeSpan.FromSeconds(2));
            Assert.False(servicesProcess.HasExited);
            child.Kill();
            await child.WaitForExitAsync();
            Assert.True(servicesProcess.WaitForExit(TimeSpan.FromSeconds(30)), "the services process did not stop");
        }
        finally
        {
            if (!child.HasExited) child.Kill();
            child.Dispose();
            if (!servicesProcess.HasExited) servicesProcess.Kill();
            // The lease is kept until the end, so the stop above can only come from the dead
            // sleeper and not from a window leaving properly.
            await lease.DisposeAsync();
        }
    }
}
