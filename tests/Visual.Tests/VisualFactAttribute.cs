using Matgo.Engine.Raylib;
using Xunit;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Matgo.Tests.Visual;

/// <summary>A test that opens a window: skipped when there is no display (test.sh provides Xvfb).</summary>
public sealed class VisualFactAttribute : FactAttribute
{
    public VisualFactAttribute()
    {
        if (!DisplayCheck.HasDisplay()) Skip = "no display; run under xvfb-run";
    }
}

public sealed class VisualTheoryAttribute : TheoryAttribute
{
    public VisualTheoryAttribute()
    {
        if (!DisplayCheck.HasDisplay()) Skip = "no display; run under xvfb-run";
    }
}
