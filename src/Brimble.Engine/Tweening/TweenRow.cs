using System.Runtime.InteropServices;

namespace Brimble.Engine.Tweening;

/// <summary>
/// One place of the manager's list, beside the tween object at the same index. For a plain float
/// tween in steady play (started, forward, no delay left, no per-frame callback, no curve of its
/// own) the row holds the playhead, the ends and where the value goes (a place of the caller's
/// array, or the tween's setter, kept in the manager's setter array at the same index), so a frame
/// of such tweens walks this array and never the tween objects. Anything that reads or changes the
/// tween from outside first hands the playhead back to the object (<see cref="TweenManager.Evict"/>).
/// </summary>
/// <remarks>
/// 20 bytes and no references, and only read in a frame, so that a frame of many tweens moves as
/// little memory as it can: the playhead, the one thing every frame writes, is kept in an array
/// of its own beside the rows, and what a frame seldom needs (the loop count, a time scale other
/// than 1) waits in <see cref="TweenRowExtra"/>.
/// </remarks>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
internal struct TweenRow
{
    public float Duration;
    public float Start;

    /// <summary>End minus start, as the float tween computes it when it renders.</summary>
    public float Change;

    /// <summary>The place in the caller's array (<see cref="TweenRowMode.Slot"/>).</summary>
    public int SlotIndex;

    /// <summary>Which of the manager's slot arrays (<see cref="TweenRowMode.Slot"/>), or which value
    /// type (<see cref="TweenRowMode.Value"/>).</summary>
    public byte SlotArray;

    public TweenRowMode Mode;
    public byte Ease;
    public TweenRowFlags Flags;
}

/// <summary>The rest of a row: read at the end of a loop, for an incremental loop or a time scale other than 1.</summary>
internal struct TweenRowExtra
{
    public int Loop;
    public int Loops;
    public float TimeScale;
}

/// <summary>Who runs the tween of a row this frame.</summary>
internal enum TweenRowMode : byte
{
    /// <summary>The tween object (<see cref="TweenCore.Update"/>).</summary>
    Object,

    /// <summary>The row, writing into the caller's float array.</summary>
    Slot,

    /// <summary>The row, writing through the tween's setter.</summary>
    Setter,

    /// <summary>The row, writing a value of another type than float through the tween's setter;
    /// <see cref="TweenRow.SlotArray"/> says which of the manager's <see cref="ValueRows"/> holds its ends.</summary>
    Value,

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

    /// <summary>The loop being played is odd (a yoyo plays it backwards).</summary>
    OddLoop = 16,

    /// <summary>The time scale is not 1: it is in the row's extra.</summary>
    Scaled = 32,
}
