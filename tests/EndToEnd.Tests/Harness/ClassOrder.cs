using Xunit.Abstractions;
using Xunit.Sdk;

[assembly: Xunit.TestCaseOrderer("Matgo.Tests.EndToEnd.Harness.ClassOrder", "Matgo.Tests.EndToEnd")]

namespace Matgo.Tests.EndToEnd.Harness;

/// <summary>
/// The runner's own order, or with MATGO_E2E_ORDER=reverse the test classes in reverse order in one
/// process (the runner groups a collection's cases by class in the order they come), to show that no
/// case passes only because of what an earlier one left.
/// </summary>
public sealed class ClassOrder : ITestCaseOrderer
{
    private readonly DefaultTestCaseOrderer _default;

    public ClassOrder(IMessageSink sink) => _default = new DefaultTestCaseOrderer(sink);

    public IEnumerable<TTestCase> OrderTestCases<TTestCase>(IEnumerable<TTestCase> testCases) where TTestCase : ITestCase
    {
        var ordered = _default.OrderTestCases(testCases);
        if (Environment.GetEnvironmentVariable("MATGO_E2E_ORDER") != "reverse") return ordered;
        return ordered.OrderByDescending(c => c.TestMethod.TestClass.Class.Name, StringComparer.Ordinal).ToList();
    }
}
