using BenchmarkDotNet.Attributes;
using Motoville.Ads;
using Motoville.Engine.Core;
using Motoville.Engine.Hosting;
using Motoville.Services.Hosting;

namespace Motoville.Bench.Ads;

/// <summary>
/// One headless frame of a bare instance, alone and with interstitial loads always in flight against the real
/// services on loopback (a new one started whenever fewer than four are running, their results handed over in
/// later frames): the requests run off the main thread, so the frame must cost about the same. Target: the
/// loading frame's mean within 0.05 ms of the bare frame's.
/// </summary>
[MinColumn, MaxColumn]
public class AdLoadFrameBenchmark
{
    private EmbeddedServices services = null!;
    private EngineContext ctx = null!;
    private HeadlessHost host = null!;
    private string dir = null!;
    private int loaded;

    [GlobalSetup]
    public async Task Setup()
    {
        dir = Directory.CreateTempSubdirectory("mv-ad-bench").FullName;
        services = await EmbeddedServices.StartAsync(new EmbeddedServicesOptions
        {
            DataDirectory = Path.Combine(dir, "services"),
            Settings = new Dictionary<string, string?> { ["Motoville:Ads:RatePerWindow"] = "100000000" },
        });
        ctx = new EngineContext(new EngineOptions { DataDirectory = dir, LogToConsole = false, Headless = true });
        host = new HeadlessHost(ctx);
        using (ctx.Enter())
        {
            var sdk = AdsSdk.For(ctx);
            sdk.RaiseAdEventsOnMainThread = true;
            var url = services.BaseUrl;
            sdk.ServerAddress = () => Task.FromResult(url);
        }
    }

    [Benchmark(Baseline = true)]
    public void Frame() => host.Step();

    [Benchmark]
    public void FrameWithLoadsInFlight()
    {
        using (ctx.Enter())
            if (AdsSdk.For(ctx).LoadsInFlight < 4) InterstitialAd.Load("motoville-interstitial", new AdRequest(), (ad, _) => { if (ad is not null) loaded++; });
        host.Step();
    }

    [GlobalCleanup]
    public async Task Cleanup()
    {
        ctx.Dispose();
        await services.DisposeAsync();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
