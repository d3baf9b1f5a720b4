/*
 * Serves one fixed HTML page from a constant, with no identity check, rate limit or store call in
 * its handler. Map must be called at startup for the route to exist.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Motoville.Services.Api;

/// <summary>The privacy policy page that the game's consent popup links to.</summary>
public static class PrivacyEndpoints
{
    /// <summary>
    /// The consent popup links to this route, so changing it here alone would break that link.
    /// </summary>
    public const string Path = "/privacy";

    /// <summary>
    /// The text makes statements about behaviour found elsewhere, such as what an ad request
    /// carries and how long address counters last, so a change to that behaviour needs a change
    /// here. As a raw string literal it needs no escaped quotes, and the indentation of the closing
    /// quotes is stripped from every line.
    /// </summary>
    private const string Page = """
        <!doctype html>
        <html lang="en"><head><meta charset="utf-8"><title>Motoville privacy policy</title>
        <style>body{font-family:sans-serif;max-width:46em;margin:2em auto;padding:0 1em;line-height:1.5}</style></head>
        <body>
        <h1>Motoville privacy policy</h1>
        <p>Motoville shows house ads only: ads for the game's own bikes, workshop parts and online rooms. They are
        served by the game's own online services.</p>
        <h2>What is collected</h2>
        <ul>
        <li>Ad requests carry the ad unit and nothing else: no player id, no device id, no cookies, no targeting.</li>
        <li>The services count requests per network address for a short while to keep the service from being flooded;
        the counter expires within minutes and is not linked to anything else.</li>
        <li>Online rooms use an anonymous player id that lives for one run of the game.</li>
        </ul>
        <h2>Your choice</h2>
        <p>On the first start the game asks whether ads may be shown with your consent. You can change your answer at
        any time from the ads settings button in the menu; the question is asked again on the next start.</p>
        <p>Your settings stay on your computer, in the game's data folder.</p>
        </body></html>
        """;

    public static void Map(WebApplication app)
    {
        app.MapGet(Path, () => Results.Content(Page, "text/html; charset=utf-8"));
    }
}
