namespace Motoville.Services.Client.Http;

/// <summary>Makes the exception type of the service being called (sign-in, relay or lobby).</summary>
internal delegate ServicesException ErrorFactory(string message, int status, string reason, TimeSpan? retryAfter, Exception? inner);
