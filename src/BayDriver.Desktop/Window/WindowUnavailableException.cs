namespace BayDriver.Desktop.Window;

/// <summary>The window could not be opened although a display seemed to be there.</summary>
internal sealed class WindowUnavailableException(string message) : Exception(message);
