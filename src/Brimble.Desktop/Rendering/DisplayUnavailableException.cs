namespace Brimble.Desktop.Rendering;

/// <summary>The game window could not be opened: no display, or no usable OpenGL 3.3.</summary>
public sealed class DisplayUnavailableException(string message) : Exception(message);
