namespace Motoville.Services.Hosting;

/// <summary>
/// How to start the local services as a process of their own (the game's executable with its services flag);
/// the shared folder's path is added as the last argument.
/// </summary>
public sealed record BackgroundServicesCommand(string FileName, IReadOnlyList<string> Arguments);
