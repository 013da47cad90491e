namespace Brimble.Engine.Services;

/// <summary>Where a configuration value read came from.</summary>
public enum ValueSource
{
    /// <summary>Neither fetched nor registered as a default: empty text, false, 0.</summary>
    Static,
    /// <summary>A default registered in the game.</summary>
    Default,
    /// <summary>A value fetched from the service and activated.</summary>
    Remote,
}
