using System.Reflection;
using Xunit;

namespace Matgo.Tests.Game.Ui;

/// <summary>
/// A test on a headless host changes the process's engine host and its registry, so it must run in a
/// collection that never runs beside another such test: left in a collection of its own, it runs in
/// parallel with the rest and fails by their order.
/// </summary>
public sealed class UiTestCollectionTests
{
    [Fact]
    public void Every_test_on_the_ui_host_runs_in_a_collection()
    {
        var loose = typeof(UiTestBase).Assembly.GetTypes()
            .Where(t => !t.IsAbstract && t.IsSubclassOf(typeof(UiTestBase)) && t.GetCustomAttribute<CollectionAttribute>() is null)
            .Select(t => t.FullName)
            .Order(StringComparer.Ordinal)
            .ToList();
        Assert.True(loose.Count == 0, "tests on the ui host outside any collection:\n  " + string.Join("\n  ", loose));
    }
}
