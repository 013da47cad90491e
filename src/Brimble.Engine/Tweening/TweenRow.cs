using System.Runtime.InteropServices;

namespace Brimble.Engine.Tweening;

/// <summary>
/// One place of the manager's list, beside the tween object at the same index. For a plain float
/// tween in steady play (started, forward, no delay left, no per-frame callback, no curve of its
/// own) the row holds the playhead, the ends and where the value goes, so a frame of such tweens
/// walks this array and never the tween objects. Anything that reads or changes the tween from
/// outside first hands the playhead back to the object (<see cref="TweenManager.Evict"/>).
/// </summary>
[StructLayout(LayoutKind.Auto)]
internal struct TweenRow
{
    /// <summary>The setter (<see cref="TweenRowMode.Setter"/>) or the caller's array (<see cref="TweenRowMode.Slot"/>).</summary>
    public object? Sink;
    public float Position;
    public float Duration;
    public float TimeScale;
    public float Start;
    public float End;
    public int Loop;
    public int SlotIndex;
    public TweenRowMode Mode;
    public byte Ease;
    public TweenRowFlags Flags;
}

/// <summary>Who runs the tween of a row this frame.</summary>
internal enum TweenRowMode : byte
{
    /// <summary>The tween object (<see cref="TweenCore.Update"/>).</summary>
    Object,

    /// <summary>The row, writing through the tween's setter.</summary>
    Setter,

    /// <summary>The row, writing into the caller's float array.</summary>
    Slot,

    /// <summary>Nothing: the tween left the list and the place waits for the list to close up.</summary>
    Empty,
}

[Flags]
internal enum TweenRowFlags : byte
{
    None = 0,
    IgnoreTimeScale = 1,
    Yoyo = 2,
    Incremental = 4,

    /// <summary>The tween has an OnStepComplete: the end of a loop goes through the object.</summary>
    StepHook = 8,
}
