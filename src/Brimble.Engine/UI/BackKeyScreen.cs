namespace Brimble.Engine.UI;

/// <summary>
/// Makes a screen answer the back key. Put it on the screen's root object (the one that is
/// active exactly while the screen is up): while it is active and enabled, and
/// <see cref="IsOpen"/> (when set) agrees, the screen is open, and the back key goes to it when it
/// is the topmost open screen, the one drawn over the others (<see cref="BackKeyRouter"/>). Nothing
/// beneath it gets the key.
/// </summary>
public sealed class BackKeyScreen : Component
{
    /// <summary>
    /// What the back key does on this screen; true when the screen used it, false to hand it to
    /// the game's own back action (<see cref="BackKeyRouter.Fallback"/>, such as an exit dialog).
    /// Null hands it on at once.
    /// </summary>
    public Func<bool>? OnBack { get; set; }

    /// <summary>A further test of openness while the object is active (say, "not fading out"); null means open while active.</summary>
    public Func<bool>? IsOpen { get; set; }

    /// <summary>Whether the screen is open now and so can take the back key.</summary>
    public bool Open => IsActiveAndEnabled && (IsOpen?.Invoke() ?? true);

    protected internal override void OnEnable() => BackKeyRouter.Of(Scene).Add(this);

    protected internal override void OnDisable() => BackKeyRouter.Of(Scene).Remove(this);
}
