using Brimble.Desktop.Rendering;

namespace Brimble.Desktop.Tests.Rendering;

/// <summary>A test that needs the game window: skipped, with the reason, where no display exists.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!DisplayCheck.IsAvailable(out var reason)) Skip = reason;
    }
}

/// <summary>A table of cases that need the game window: skipped, with the reason, where no display exists.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!DisplayCheck.IsAvailable(out var reason)) Skip = reason;
    }
}
