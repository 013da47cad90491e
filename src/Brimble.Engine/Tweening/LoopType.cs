namespace Brimble.Engine.Tweening;

/// <summary>How a looping tween or sequence begins its next loop.</summary>
public enum LoopType
{
    /// <summary>Every loop starts again from the start.</summary>
    Restart,

    /// <summary>Odd loops play the way back, mirrored in time.</summary>
    Yoyo,

    /// <summary>Every loop starts where the previous one ended and adds the same change again.
    /// A sequence treats this as <see cref="Restart"/>.</summary>
    Incremental,
}
