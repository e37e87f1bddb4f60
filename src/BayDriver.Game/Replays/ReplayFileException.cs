namespace BayDriver.Game.Replays;

/// <summary>A replay file that cannot be played here; the message is one line saying why.</summary>
public sealed class ReplayFileException(string message, Exception? inner = null) : Exception(message, inner);
