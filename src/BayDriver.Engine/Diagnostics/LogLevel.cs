/*
 * Separates error lines from plain ones; sinks route or mark by it.
 */
namespace BayDriver.Engine.Diagnostics;

public enum LogLevel
{
    Info,
    Error,
}
