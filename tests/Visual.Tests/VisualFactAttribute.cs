using Matgo.Engine.Raylib;
using Xunit;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Matgo.Tests.Visual;

/// <summary>A test that opens a window: skipped when there is no display (test.sh provides Xvfb).</summary>
public sealed class VisualFactAttribute : FactAttribute
{
    public VisualFactAttribute()
    {
        if (DisplayCheck.Problem() is { } problem) Skip = problem;
    }
}

public sealed class VisualTheoryAttribute : TheoryAttribute
{
    public VisualTheoryAttribute()
    {
        if (DisplayCheck.Problem() is { } problem) Skip = problem;
    }
}
