namespace Skidspot.EndToEnd.Tests.Window;

/// <summary>A test that opens a window; skipped, with the reason, where no display can be had.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (WindowRunner.Unavailable is { } why) Skip = why;
    }
}

/// <summary>A table of window tests; skipped, with the reason, where no display can be had.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (WindowRunner.Unavailable is { } why) Skip = why;
    }
}
