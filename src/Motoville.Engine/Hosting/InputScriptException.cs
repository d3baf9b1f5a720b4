/*
 * Reports an input script that cannot be read, parsed or played.
 */
namespace Motoville.Engine.Hosting;

public sealed class InputScriptException(string message) : Exception(message);
