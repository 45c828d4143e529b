/*
 * Replaces xunit's chain of runners in order to change one step at its end: the call of the test
 * method. The framework makes an Executor, and from there each runner overrides the method that
 * creates the next one down, from assembly through collection, class, method and case to the
 * single test and its Invoker. The Invoker notes which dispatcher the test class's constructor
 * installed, then calls the body under it. A link that fell back to xunit's own runner would cut
 * off the levels below it, and the tests there would run as usual without any error. The assembly
 * attribute names the framework by string, so a rename must reach it too.
 */
using System.Reflection;
using Xunit.Abstractions;
using Xunit.Sdk;

[assembly: Xunit.TestFramework("MainThreadTestFramework", "Farhollow.Game.Tests")]

/// <summary>
/// xunit as usual, except that a plain (non-async) test whose class installed the game's
/// main-thread dispatcher runs its body with that dispatcher as the thread's context.
/// </summary>
/// <remarks>
/// xunit runs every body under a context of its own that counts each continuation posted through
/// it and, after a plain test, waits until all of them have run. A game await started in the body
/// (a load the test never waited for) then posts to the dispatcher through that context; nothing
/// pumps the dispatcher once the body has returned, so the whole run would wait for ever. Posted
/// straight to the dispatcher instead, the continuation is simply dropped with the test's game.
/// </remarks>
public sealed class MainThreadTestFramework : XunitTestFramework
{
    /// <summary>
    /// xunit creates the framework by reflection from the assembly attribute and passes the message
    /// sink, so this constructor must stay public and keep its parameter.
    /// </summary>
    public MainThreadTestFramework(IMessageSink messageSink) : base(messageSink)
    {
    }

    protected override ITestFrameworkExecutor CreateExecutor(AssemblyName assemblyName) =>
        new Executor(assemblyName, SourceInformationProvider, DiagnosticMessageSink);

    private sealed class Executor : XunitTestFrameworkExecutor
    {
        public Executor(AssemblyName name, ISourceInformationProvider source, IMessageSink diagnostics) : base(name, source, diagnostics)
        {
        }

        protected override async void RunTestCases(IEnumerable<IXunitTestCase> testCases, IMessageSink executionMessageSink, ITestFrameworkExecutionOptions executionOptions)
        {
            // The run is awaited rather than just started, because the using would otherwise
            // dispose the runner while tests are still going. The method returns void because the
            // base declares it so.
            using var runner = new AssemblyRunner(TestAssembly, testCases, DiagnosticMessageSink, executionMessageSink, executionOptions);
            await runner.RunAsync();
        }
    }

    private sealed class AssemblyRunner : XunitTestAssemblyRunner
    {
        public AssemblyRunner(ITestAssembly assembly, IEnumerable<IXunitTestCase> testCases, IMessageSink diagnostics, IMessageSink execution, ITestFrameworkExecutionOptions options)
            : base(assembly, testCases, diagnostics, execution, options)
        {
        }

        /// <summary>
        /// The new aggregator starts with the errors gathered so far and keeps later ones to
        /// itself. A failure at this level therefore reaches the tests below, while one
        /// collection's failure does not spread to the next. The levels below do the same.
        /// </summary>
        protected override Task<RunSummary> RunTestCollectionAsync(IMessageBus messageBus, ITestCollection collection, IEnumerable<IXunitTestCase> testCases, CancellationTokenSource cancellation) =>
            new CollectionRunner(collection, testCases, DiagnosticMessageSink, messageBus, TestCaseOrderer, new ExceptionAggregator(Aggregator), cancellation).RunAsync();
    }

    private sealed class CollectionRunner : XunitTestCollectionRunner
    {
        public CollectionRunner(ITestCollection collection, IEnumerable<IXunitTestCase> testCases, IMessageSink diagnostics, IMessageBus messageBus, ITestCaseOrderer orderer, ExceptionAggregator aggregator, CancellationTokenSource cancellation)
            : base(collection, testCases, diagnostics, messageBus, orderer, aggregator, cancellation)
        {
        }

        /// <summary>
        /// The collection's fixtures are handed on here; without them, a test class that takes a
        /// collection fixture in its constructor could not be created.
        /// </summary>
        protected override Task<RunSummary> RunTestClassAsync(ITestClass testClass, IReflectionTypeInfo @class, IEnumerable<IXunitTestCase> testCases) =>
            new ClassRunner(testClass, @class, testCases, DiagnosticMessageSink, MessageBus, TestCaseOrderer, new ExceptionAggregator(Aggregator), CancellationTokenSource, CollectionFixtureMappings).RunAsync();
    }

    private sealed class ClassRunner : XunitTestClassRunner
    {
        public ClassRunner(ITestClass testClass, IReflectionTypeInfo @class, IEnumerable<IXunitTestCase> testCases, IMessageSink diagnostics, IMessageBus messageBus, ITestCaseOrderer orderer, ExceptionAggregator aggregator, CancellationTokenSource cancellation, IDictionary<Type, object> collectionFixtures)
            : base(testClass, @class, testCases, diagnostics, messageBus, orderer, aggregator, cancellation, collectionFixtures)
        {
        }

        /// <summary>
        /// The constructor arguments, fixtures among them, were resolved by the class runner. They
        /// pass unchanged down to the Invoker, which builds a new instance of the class for each
        /// test.
        /// </summary>
        protected override Task<RunSummary> RunTestMethodAsync(ITestMethod testMethod, IReflectionMethodInfo method, IEnumerable<IXunitTestCase> testCases, object[] constructorArguments) =>
            new MethodRunner(testMethod, Class, method, testCases, DiagnosticMessageSink, MessageBus, new ExceptionAggregator(Aggregator), CancellationTokenSource, constructorArguments).RunAsync();
    }

    private sealed class MethodRunner : XunitTestMethodRunner
    {
        /// <summary>
        /// Kept here as well as passed to the base, because RunTestCaseAsync has to hand both to
        /// the runner it creates.
        /// </summary>
        private readonly IMessageSink diagnostics;
        private readonly object[] constructorArguments;

        public MethodRunner(ITestMethod testMethod, IReflectionTypeInfo @class, IReflectionMethodInfo method, IEnumerable<IXunitTestCase> testCases, IMessageSink diagnostics, IMessageBus messageBus, ExceptionAggregator aggregator, CancellationTokenSource cancellation, object[] constructorArguments)
            : base(testMethod, @class, method, testCases, diagnostics, messageBus, aggregator, cancellation, constructorArguments)
        {
            this.diagnostics = diagnostics;
            this.constructorArguments = constructorArguments;
        }

        // Facts and theories run through the runners below; any other kind (an error or a skipped
        // row) runs as xunit runs it.
        protected override Task<RunSummary> RunTestCaseAsync(IXunitTestCase testCase)
        {
            var aggregator = new ExceptionAggregator(Aggregator);
            // The types are compared exactly, not with "is": xunit derives its theory, error and
            // skipped-row cases from XunitTestCase, and an "is" test would take those special
            // cases for ordinary facts and lose their own way of running. A theory comes as this
            // type when its rows were not listed at discovery, for example because their data
            // cannot be serialized.
            if (testCase.GetType() == typeof(XunitTheoryTestCase))
                return new TheoryRunner(testCase, testCase.DisplayName, testCase.SkipReason, constructorArguments, diagnostics, MessageBus, aggregator, CancellationTokenSource).RunAsync();
            // Covers facts and also single theory rows found at discovery: a row of InlineData(2)
            // comes as its own case, with 2 in TestMethodArguments.
            if (testCase.GetType() == typeof(XunitTestCase))
                return new CaseRunner(testCase, testCase.DisplayName, testCase.SkipReason, constructorArguments, testCase.TestMethodArguments, MessageBus, aggregator, CancellationTokenSource).RunAsync();
            return testCase.RunAsync(diagnostics, MessageBus, constructorArguments, aggregator, CancellationTokenSource);
        }
    }

    private sealed class CaseRunner : XunitTestCaseRunner
    {
        public CaseRunner(IXunitTestCase testCase, string displayName, string skipReason, object[] constructorArguments, object[] testMethodArguments, IMessageBus messageBus, ExceptionAggregator aggregator, CancellationTokenSource cancellation)
            : base(testCase, displayName, skipReason, constructorArguments, testMethodArguments, messageBus, aggregator, cancellation)
        {
        }

        /// <summary>
        /// The base case runner calls this to get the runner for its test, so the override is
        /// enough to lead facts to the Invoker below.
        /// </summary>
        protected override XunitTestRunner CreateTestRunner(ITest test, IMessageBus messageBus, Type testClass, object[] constructorArguments, MethodInfo testMethod, object[] testMethodArguments, string skipReason, IReadOnlyList<BeforeAfterTestAttribute> beforeAfterAttributes, ExceptionAggregator aggregator, CancellationTokenSource cancellation) =>
            new TestRunner(test, messageBus, testClass, constructorArguments, testMethod, testMethodArguments, skipReason, beforeAfterAttributes, aggregator, cancellation);
    }

    /// <summary>
    /// Takes no method arguments, unlike CaseRunner: the base reads the data rows when the theory
    /// runs and calls CreateTestRunner once for each, so every row gets an Invoker of its own.
    /// </summary>
    private sealed class TheoryRunner : XunitTheoryTestCaseRunner
    {
        public TheoryRunner(IXunitTestCase testCase, string displayName, string skipReason, object[] constructorArguments, IMessageSink diagnostics, IMessageBus messageBus, ExceptionAggregator aggregator, CancellationTokenSource cancellation)
            : base(testCase, displayName, skipReason, constructorArguments, diagnostics, messageBus, aggregator, cancellation)
        {
        }

        protected override XunitTestRunner CreateTestRunner(ITest test, IMessageBus messageBus, Type testClass, object[] constructorArguments, MethodInfo testMethod, object[] testMethodArguments, string skipReason, IReadOnlyList<BeforeAfterTestAttribute> beforeAfterAttributes, ExceptionAggregator aggregator, CancellationTokenSource cancellation) =>
            new TestRunner(test, messageBus, testClass, constructorArguments, testMethod, testMethodArguments, skipReason, beforeAfterAttributes, aggregator, cancellation);
    }

    private sealed class TestRunner : XunitTestRunner
    {
        public TestRunner(ITest test, IMessageBus messageBus, Type testClass, object[] constructorArguments, MethodInfo testMethod, object[] testMethodArguments, string skipReason, IReadOnlyList<BeforeAfterTestAttribute> beforeAfterAttributes, ExceptionAggregator aggregator, CancellationTokenSource cancellation)
            : base(test, messageBus, testClass, constructorArguments, testMethod, testMethodArguments, skipReason, beforeAfterAttributes, aggregator, cancellation)
        {
        }

        /// <summary>
        /// Only the invocation is replaced. The base still reports the result, handles a skip and
        /// sets up the test output helper around it; the decimal is the time taken, in seconds.
        /// </summary>
        protected override Task<decimal> InvokeTestMethodAsync(ExceptionAggregator aggregator) =>
            new Invoker(Test, MessageBus, TestClass, ConstructorArguments, TestMethod, TestMethodArguments, BeforeAfterAttributes, aggregator, CancellationTokenSource).RunAsync();
    }

    private sealed class Invoker : XunitTestInvoker
    {
        /// <summary>
        /// Set by CreateTestClass and read by CallTestMethod, which xunit calls in that order on
        /// the same Invoker. Null means the class installed no dispatcher.
        /// </summary>
        private MainThreadDispatcher? installed;

        public Invoker(ITest test, IMessageBus messageBus, Type testClass, object[] constructorArguments, MethodInfo testMethod, object[] testMethodArguments, IReadOnlyList<BeforeAfterTestAttribute> beforeAfterAttributes, ExceptionAggregator aggregator, CancellationTokenSource cancellation)
            : base(test, messageBus, testClass, constructorArguments, testMethod, testMethodArguments, beforeAfterAttributes, aggregator, cancellation)
        {
        }

        protected override object CallTestMethod(object testClassInstance)
        {
            // Only plain tests on the thread whose class set up the game; async tests keep xunit's context.
            var main = MainThreadDispatcher.Instance;
            // All conditions must hold for the switch: the method returns void, a dispatcher
            // exists, this is its main thread, and it is the one this class installed. The last
            // check also rejects a dispatcher that was replaced between construction and the body.
            if (TestMethod.ReturnType != typeof(void) || main == null || !main.IsMainThread || !ReferenceEquals(installed, main))
                return base.CallTestMethod(testClassInstance);
            // At this point the current context is the one xunit set for the body. It is put back
            // even when the body throws, since xunit goes on using the thread after the call.
            var outer = SynchronizationContext.Current;
            SynchronizationContext.SetSynchronizationContext(main);
            try { return base.CallTestMethod(testClassInstance); }
            finally { SynchronizationContext.SetSynchronizationContext(outer); }
        }


        protected override object CreateTestClass()
        {
            // The dispatcher counts only when this test's own class installed it.
            var before = MainThreadDispatcher.Instance;
            // The class constructor runs inside this call, field initializers included, so a
            // dispatcher set up by a field such as a shell scope is seen by the second reading.
            var instance = base.CreateTestClass();
            var after = MainThreadDispatcher.Instance;
            // With A and B as dispatchers: none before and A after gives A; A before and B after
            // gives B; A before and after gives null, as it was left by something else.
            installed = after != null && !ReferenceEquals(before, after) ? after : null;
            return instance;
        }
    }
}
