namespace Brimble.Engine.Tweening;

/// <summary>
/// The rarely read parts of a tween (callbacks, target, id), kept apart so that the fields the
/// per-frame update reads sit together. Created on first use and kept with its tween object
/// through the pool, so it is allocated once per pooled object.
/// </summary>
internal sealed class TweenHooks
{
    public Action? OnStart;
    public Action? OnUpdate;
    public Action? OnStepComplete;
    public Action? OnComplete;
    public Action? OnRewind;
    public Action? OnKill;
    public object? Target;
    public object? Id;

    public void Clear()
    {
        OnStart = null;
        OnUpdate = null;
        OnStepComplete = null;
        OnComplete = null;
        OnRewind = null;
        OnKill = null;
        Target = null;
        Id = null;
    }
}
