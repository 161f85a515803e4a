using System.Reflection;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Tiltshot.Game.Tests;

/// <summary>
/// xunit's own framework, with one thing added: it watches each test's outcome as the runner
/// reports it, before the next test starts, and keeps the failed test's recordings
/// (<see cref="FailureRecordings"/>), naming them in its failure message.
/// </summary>
public sealed class RecordingTestFramework(IMessageSink messageSink) : XunitTestFramework(messageSink)
{
    protected override ITestFrameworkExecutor CreateExecutor(AssemblyName assemblyName) =>
        new Executor(assemblyName, SourceInformationProvider, DiagnosticMessageSink);

    private sealed class Executor(AssemblyName assemblyName, ISourceInformationProvider sourceInformation, IMessageSink diagnostics)
        : XunitTestFrameworkExecutor(assemblyName, sourceInformation, diagnostics)
    {
        protected override async void RunTestCases(IEnumerable<IXunitTestCase> testCases, IMessageSink executionMessageSink, ITestFrameworkExecutionOptions executionOptions)
        {
            using var runner = new AssemblyRunner(TestAssembly, testCases, DiagnosticMessageSink, executionMessageSink, executionOptions);
            await runner.RunAsync();
        }
    }

    private sealed class AssemblyRunner(ITestAssembly assembly, IEnumerable<IXunitTestCase> testCases, IMessageSink diagnostics, IMessageSink execution, ITestFrameworkExecutionOptions options)
        : XunitTestAssemblyRunner(assembly, testCases, diagnostics, execution, options)
    {
        protected override IMessageBus CreateMessageBus() => new OutcomeWatch(base.CreateMessageBus());
    }

    // The runner hands each test's messages to the bus in order, on the test's own flow: a
    // test's outcome arrives here after its body (and its usings) finished, before the next starts.
    private sealed class OutcomeWatch(IMessageBus bus) : IMessageBus
    {
        public bool QueueMessage(IMessageSinkMessage message)
        {
            switch (message)
            {
                case ITestStarting:
                case ITestPassed:
                case ITestSkipped:
                    FailureRecordings.Discard();
                    break;
                case ITestFailed failed:
                    var kept = FailureRecordings.Keep(failed.Test.DisplayName);
                    if (kept.Count > 0) message = WithRecordings(failed, kept);
                    break;
            }
            return bus.QueueMessage(message);
        }

        private static TestFailed WithRecordings(ITestFailed failed, List<string> kept)
        {
            var messages = (string[])failed.Messages.Clone();
            string files = string.Join(", ", kept);
            string first = messages.Length > 0 ? messages[0] : "";
            string watch = $"dotnet run -c Release --project src/Tiltshot.Desktop -- --replay {kept[0]}";
            if (messages.Length > 0) messages[0] = $"{first}\nThe game was recorded: {files}\nWatch it: {watch}";
            return new TestFailed(failed.Test, failed.ExecutionTime, failed.Output, failed.ExceptionTypes, messages, failed.StackTraces, failed.ExceptionParentIndices);
        }

        public void Dispose() => bus.Dispose();
    }
}
