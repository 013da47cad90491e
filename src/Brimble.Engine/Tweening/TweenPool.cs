namespace Brimble.Engine.Tweening;

/// <summary>Where a killed tween object goes back to once the manager's list has let go of it.</summary>
internal abstract class TweenPool
{
    internal abstract void Return(TweenCore core);
}
