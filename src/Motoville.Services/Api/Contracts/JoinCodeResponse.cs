/*
 * Answers a join-code request with the code as a single JSON field.
 */
namespace Motoville.Services.Api.Contracts;

public sealed record JoinCodeResponse(string JoinCode);
