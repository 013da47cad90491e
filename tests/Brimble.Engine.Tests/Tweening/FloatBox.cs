using Brimble.Engine.Tweening;

namespace Brimble.Engine.Tests.Tweening;

/// <summary>A float with cached getter and setter, the way game code hands a field to a tween.</summary>
internal sealed class FloatBox
{
    public float Value;
    public readonly Func<float> Get;
    public readonly Action<float> Set;

    public FloatBox(float value = 0f)
    {
        Value = value;
        Get = () => Value;
        Set = v => Value = v;
    }

    public Tween To(TweenManager m, float end, float duration) => m.To(Get, Set, end, duration);
}
