using System.Net;
using System.Net.Http.Headers;
using Motoville.Engine.Core;

namespace Motoville.Ads;

/// <summary>
/// The house-ad SDK of one game instance: where ads are loaded from, the one full-screen ad on screen, and how
/// events reach the game. Loads never block the frame: the request runs on the thread pool and its result is
/// handed back between frames on the main thread (while <see cref="RaiseAdEventsOnMainThread"/> is on).
/// </summary>
public sealed class AdsSdk : EngineSystem
{
    private readonly CancellationTokenSource stopping = new();
    private HttpClient? http;

    /// <summary>The ad server's base address, asked on the main thread at every load.</summary>
    public Func<Task<Uri>>? ServerAddress { get; set; }

    /// <summary>Ad events and load callbacks run on the game's main thread between frames; off, on the loading thread.</summary>
    public bool RaiseAdEventsOnMainThread { get; set; }

    /// <summary>Time limit of one load.</summary>
    public TimeSpan LoadTimeout { get; set; } = TimeSpan.FromSeconds(8);

    /// <summary>Loads beyond this many at once fail at once: a runaway caller cannot pile up requests.</summary>
    public int MaxLoadsInFlight { get; set; } = 16;

    /// <summary>Optional transport for the ad requests (tests).</summary>
    public HttpMessageHandler? Handler { get; set; }

    public bool IsInitialized { get; private set; }

    /// <summary>The countdown's text for the seconds left, in the game's language.</summary>
    public Func<int, string> CountdownText { get; set; } = seconds => "Close in " + seconds.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The game's language as a two-letter code, asked on the main thread at every load and sent as the
    /// request's Accept-Language so the creative comes in it; null sends none.</summary>
    public Func<string?>? Language { get; set; }

    /// <summary>The close control's text.</summary>
    public Func<string> CloseText { get; set; } = () => "✕  Close";

    /// <summary>The full-screen ad on screen now, if any.</summary>
    public FullScreenAd? Showing { get; internal set; }

    public int LoadsInFlight => loadsInFlight;

    private int loadsInFlight;

    public static AdsSdk For(EngineContext context) => context.GetOrAddSystem(() => new AdsSdk());

    internal static AdsSdk Current => For(EngineContext.Current);

    public void Initialize(Action<InitializationStatus>? onComplete)
    {
        IsInitialized = true;
        var status = new InitializationStatus(ServerAddress is not null);
        if (onComplete is not null) Context.SyncContext.Post(_ => onComplete(status), null);
    }

    /// <summary>Runs an event the way the game asked for it.</summary>
    internal void Raise(Action action)
    {
        if (RaiseAdEventsOnMainThread && !Context.SyncContext.IsMainThread) Context.SyncContext.Post(_ => Guard(action), null);
        else Guard(action);
    }

    private void Guard(Action action)
    {
        try { action(); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A fault in the game's handler must not take the SDK down with it.
            Context.Log.Error("An ad event handler failed: " + e);
        }
    }

    /// <summary>Starts a load; <paramref name="done"/> gets a creative or an error, never both.</summary>
    internal void BeginLoad(string unitId, AdFormat format, Action<AdCreative?, AdError?> done)
    {
        if (string.IsNullOrWhiteSpace(unitId))
        {
            Raise(() => done(null, new AdError("unknown_unit", "the ad unit id is empty")));
            return;
        }
        if (Volatile.Read(ref loadsInFlight) >= MaxLoadsInFlight)
        {
            Raise(() => done(null, new AdError("busy", $"{MaxLoadsInFlight} ads are loading already")));
            return;
        }
        Task<Uri> address;
        string? language = null;
        try
        {
            language = Language?.Invoke();
            address = ServerAddress?.Invoke() ?? Task.FromException<Uri>(new InvalidOperationException("no ad server is set up"));
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            address = Task.FromException<Uri>(e);
        }
        Interlocked.Increment(ref loadsInFlight);
        _ = Task.Run(() => CompleteLoadAsync(address, unitId, format, language, done));
    }

    private async Task CompleteLoadAsync(Task<Uri> address, string unitId, AdFormat format, string? language, Action<AdCreative?, AdError?> done)
    {
        AdCreative? creative = null;
        AdError? error = null;
        try
        {
            var baseUrl = await address.ConfigureAwait(false);
            creative = await FetchAsync(baseUrl, unitId, format, language).ConfigureAwait(false);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            error = ToError(e, unitId);
        }
        finally
        {
            Interlocked.Decrement(ref loadsInFlight);
        }
        if (stopping.IsCancellationRequested) return;
        Raise(() => done(creative, error));
    }

    private async Task<AdCreative> FetchAsync(Uri baseUrl, string unitId, AdFormat format, string? language)
    {
        var client = Client();
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(stopping.Token);
        timeout.CancelAfter(LoadTimeout);
        var url = new Uri(baseUrl, "v1/ads/" + Uri.EscapeDataString(unitId));
        using var request = new HttpRequestMessage(HttpMethod.Get, url);
        request.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue("application/json"));
        if (language is { Length: > 0 } && StringWithQualityHeaderValue.TryParse(language, out var accepted)) request.Headers.AcceptLanguage.Add(accepted);
        using var response = await client.SendAsync(request, timeout.Token).ConfigureAwait(false);
        if (response.StatusCode == HttpStatusCode.NotFound)
            throw new AdLoadException(new AdError("unknown_unit", $"no ad unit \"{unitId}\" on the ad server"));
        if (response.StatusCode == HttpStatusCode.TooManyRequests)
            throw new AdLoadException(new AdError("rate_limited", "too many ad requests; try again later"));
        if (!response.IsSuccessStatusCode)
            throw new AdLoadException(new AdError("server_error", $"the ad server answered {(int)response.StatusCode}"));
        if (response.Content.Headers.ContentLength is > 64 * 1024)
            throw new AdLoadException(new AdError("bad_creative", "the ad server sent an ad that is too large"));
        var json = await response.Content.ReadAsStringAsync(timeout.Token).ConfigureAwait(false);
        AdCreative creative;
        try { creative = AdCreative.Parse(json); }
        catch (FormatException e) { throw new AdLoadException(new AdError("bad_creative", "the ad server sent an unreadable ad: " + e.Message)); }
        if (creative.Format != format)
            throw new AdLoadException(new AdError("wrong_format", $"ad unit \"{unitId}\" serves {Name(creative.Format)} ads, not {Name(format)} ads"));
        return creative;
    }

    private static string Name(AdFormat f) => f.ToString().ToLowerInvariant();

    private AdError ToError(Exception e, string unitId) => e switch
    {
        AdLoadException load => load.Error,
        OperationCanceledException when !stopping.IsCancellationRequested => new AdError("timeout", "the ad server did not answer in time"),
        HttpRequestException http => new AdError("unreachable", "the ad server could not be reached: " + http.Message),
        _ => new AdError("unreachable", $"could not load ad unit \"{unitId}\": " + e.Message),
    };

    private HttpClient Client()
    {
        var existing = http;
        if (existing is not null) return existing;
        var created = Handler is null ? new HttpClient() : new HttpClient(Handler, disposeHandler: false);
        created.Timeout = Timeout.InfiniteTimeSpan;
        return Interlocked.CompareExchange(ref http, created, null) ?? created;
    }

    public override void Dispose()
    {
        stopping.Cancel();
        http?.Dispose();
        http = null;
    }

    private sealed class AdLoadException(AdError error) : Exception(error.Message)
    {
        public AdError Error { get; } = error;
    }
}
