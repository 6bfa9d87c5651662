using System.Reflection;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace BlastArena.Tests.Support;

/// <summary>
/// The test framework of assemblies whose tests each make their own world: every test case runs side by side with
/// every other, up to the runner's thread count, not only one test class beside another. A class of many long cases
/// (a level played per row) then no longer holds the run back. A class in a named collection (<c>[Collection]</c>)
/// keeps its collection's rules, its cases one after the other.
/// Use it with <c>[assembly: TestFramework(CaseParallelFramework.Type, CaseParallelFramework.Assembly)]</c>.
/// </summary>
public sealed class CaseParallelFramework(IMessageSink messageSink) : XunitTestFramework(messageSink)
{
    /// <summary>The framework's type name, for the assembly attribute.</summary>
    public const string Type = "BlastArena.Tests.Support.CaseParallelFramework";
    /// <summary>The framework's assembly name, for the assembly attribute.</summary>
    public const string Assembly = "BlastArena.Tests.Support";

    /// <inheritdoc/>
    protected override ITestFrameworkExecutor CreateExecutor(AssemblyName assemblyName) =>
        new Executor(assemblyName, SourceInformationProvider, DiagnosticMessageSink);

    sealed class Executor(AssemblyName name, ISourceInformationProvider source, IMessageSink diagnostics)
        : XunitTestFrameworkExecutor(name, source, diagnostics)
    {
        protected override async void RunTestCases(IEnumerable<IXunitTestCase> testCases, IMessageSink executionMessageSink, ITestFrameworkExecutionOptions executionOptions)
        {
            using var runner = new AssemblyRunner(TestAssembly, testCases, DiagnosticMessageSink, executionMessageSink, executionOptions);
            await runner.RunAsync();
        }
    }

    sealed class AssemblyRunner(ITestAssembly assembly, IEnumerable<IXunitTestCase> cases, IMessageSink diagnostics, IMessageSink execution, ITestFrameworkExecutionOptions options)
        : XunitTestAssemblyRunner(assembly, cases, diagnostics, execution, options)
    {
        protected override Task<RunSummary> RunTestCollectionAsync(IMessageBus messageBus, ITestCollection collection, IEnumerable<IXunitTestCase> cases, CancellationTokenSource cancellation) =>
            collection.CollectionDefinition != null
                ? base.RunTestCollectionAsync(messageBus, collection, cases, cancellation)
                : new CollectionRunner(collection, cases, DiagnosticMessageSink, messageBus, TestCaseOrderer, new ExceptionAggregator(Aggregator), cancellation).RunAsync();
    }

    sealed class CollectionRunner(ITestCollection collection, IEnumerable<IXunitTestCase> cases, IMessageSink diagnostics, IMessageBus bus, ITestCaseOrderer orderer, ExceptionAggregator aggregator, CancellationTokenSource cancellation)
        : XunitTestCollectionRunner(collection, cases, diagnostics, bus, orderer, aggregator, cancellation)
    {
        readonly IMessageSink diagnostics = diagnostics;

        protected override Task<RunSummary> RunTestClassAsync(ITestClass testClass, IReflectionTypeInfo type, IEnumerable<IXunitTestCase> cases) =>
            new ClassRunner(testClass, type, cases, diagnostics, MessageBus, TestCaseOrderer, new ExceptionAggregator(Aggregator), CancellationTokenSource, CollectionFixtureMappings).RunAsync();
    }

    sealed class ClassRunner(ITestClass testClass, IReflectionTypeInfo type, IEnumerable<IXunitTestCase> cases, IMessageSink diagnostics, IMessageBus bus, ITestCaseOrderer orderer, ExceptionAggregator aggregator, CancellationTokenSource cancellation, IDictionary<Type, object> collectionFixtures)
        : XunitTestClassRunner(testClass, type, cases, diagnostics, bus, orderer, aggregator, cancellation, collectionFixtures)
    {
        protected override async Task<RunSummary> RunTestMethodsAsync()
        {
            var constructorArguments = CreateTestClassConstructorArguments();
            var runs = TestCases.GroupBy(c => c.TestMethod, TestMethodComparer.Instance)
                .Select(method => RunTestMethodAsync(method.Key, (IReflectionMethodInfo)method.Key.Method, method, constructorArguments));
            var summary = new RunSummary();
            foreach (var run in await Task.WhenAll(runs)) summary.Aggregate(run);
            return summary;
        }

        protected override Task<RunSummary> RunTestMethodAsync(ITestMethod method, IReflectionMethodInfo info, IEnumerable<IXunitTestCase> cases, object[] constructorArguments) =>
            new MethodRunner(method, Class, info, cases, DiagnosticMessageSink, MessageBus, new ExceptionAggregator(Aggregator), CancellationTokenSource, constructorArguments).RunAsync();
    }

    sealed class MethodRunner(ITestMethod method, IReflectionTypeInfo type, IReflectionMethodInfo info, IEnumerable<IXunitTestCase> cases, IMessageSink diagnostics, IMessageBus bus, ExceptionAggregator aggregator, CancellationTokenSource cancellation, object[] constructorArguments)
        : XunitTestMethodRunner(method, type, info, cases, diagnostics, bus, aggregator, cancellation, constructorArguments)
    {
        readonly IMessageSink diagnostics = diagnostics;
        readonly object[] constructorArguments = constructorArguments;

        // Every case at once; the runner's synchronisation context bounds how many run together.
        protected override async Task<RunSummary> RunTestCasesAsync()
        {
            var summary = new RunSummary();
            foreach (var run in await Task.WhenAll(TestCases.Select(RunCase))) summary.Aggregate(run);
            return summary;
        }

        Task<RunSummary> RunCase(IXunitTestCase testCase)
        {
            // An output helper serves one test at a time: each case gets its own.
            var arguments = Array.ConvertAll(constructorArguments, a => a is TestOutputHelper ? new TestOutputHelper() : a);
            Func<Task<RunSummary>> run = () => testCase.RunAsync(diagnostics, MessageBus, arguments, new ExceptionAggregator(Aggregator), CancellationTokenSource);
            var scheduler = SynchronizationContext.Current != null ? TaskScheduler.FromCurrentSynchronizationContext() : TaskScheduler.Default;
            return Task.Factory.StartNew(run, CancellationTokenSource.Token, TaskCreationOptions.DenyChildAttach | TaskCreationOptions.HideScheduler, scheduler).Unwrap();
        }
    }
}
