namespace Tugtown.Engine.Window;

/// <summary>No window can be opened here (no display, or no OpenGL).</summary>
public sealed class WindowUnavailableException(string message) : Exception(message);
