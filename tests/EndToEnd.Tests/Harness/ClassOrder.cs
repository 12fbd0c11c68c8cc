using System.Reflection;
using Xunit.Abstractions;
using Xunit.Sdk;

[assembly: Xunit.TestFramework("Matgo.Tests.EndToEnd.Harness.ClassOrderFramework", "Matgo.Tests.EndToEnd")]

namespace Matgo.Tests.EndToEnd.Harness;

/// <summary>
/// The runner's own order, or with MATGO_E2E_ORDER=reverse the test classes in reverse order in one
/// process, to show that no case passes only because of what an earlier one left. A test case orderer
/// cannot do it: it orders the cases of one class once the runner has grouped them by class, and the
/// runner groups the cases of a collection by class in the order it is handed them; so they are
/// reordered here, before the assembly's runner sees them.
/// </summary>
public sealed class ClassOrderFramework(IMessageSink sink) : XunitTestFramework(sink)
{
    protected override ITestFrameworkExecutor CreateExecutor(AssemblyName assemblyName) =>
        new Executor(assemblyName, SourceInformationProvider, DiagnosticMessageSink);

    /// <summary>The cases in the order to run: as given, or by class name from last to first, each class's own order kept.</summary>
    public static IEnumerable<T> Ordered<T>(IEnumerable<T> cases, string? order) where T : ITestCase =>
        order == "reverse" ? cases.OrderByDescending(c => c.TestMethod.TestClass.Class.Name, StringComparer.Ordinal).ToList() : cases;

    private sealed class Executor(AssemblyName name, ISourceInformationProvider source, IMessageSink diagnostics)
        : XunitTestFrameworkExecutor(name, source, diagnostics)
    {
        protected override async void RunTestCases(IEnumerable<IXunitTestCase> testCases, IMessageSink executionMessageSink, ITestFrameworkExecutionOptions executionOptions)
        {
            var ordered = Ordered(testCases, Environment.GetEnvironmentVariable("MATGO_E2E_ORDER"));
            using var runner = new XunitTestAssemblyRunner(TestAssembly, ordered, DiagnosticMessageSink, executionMessageSink, executionOptions);
            await runner.RunAsync();
        }
    }
}
