/*
 * Lets a running test report itself as skipped by throwing SkipTestException. The two attributes
 * name discoverers, which create test cases whose RunAsync hands the runner a SkippingBus in place
 * of the real message bus. That bus swaps the failure message for a skip message, and the run's
 * summary is corrected once the test case ends. Under a plain Fact or Theory the same exception
 * counts as a failure.
 */
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Timberline.Tests.Support;

/// <summary>Thrown by a test that cannot run on this machine; a skippable test is then reported skipped with the reason.</summary>
public sealed class SkipTestException(string reason) : Exception(reason);

public static class Skip
{
    /// <summary>
    /// Ends the test at once when the condition holds, so call it before any work that needs the
    /// missing resource.
    /// </summary>
    public static void If(bool condition, string reason)
    {
        if (condition) throw new SkipTestException(reason);
    }

    /// <summary>No X display (or Wayland) to open the real window on.</summary>
    public static bool NoDisplay =>
        string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    public static void IfNoDisplay(string what) =>
        If(NoDisplay, $"no display (DISPLAY is not set); run under xvfb-run to check {what}.");
}

/// <summary>A fact that may call <see cref="Skip.If"/>: the runner counts it skipped, not passed.</summary>
[XunitTestCaseDiscoverer("Timberline.Tests.Support.SkippableFactDiscoverer", "Timberline.Tests")]
[AttributeUsage(AttributeTargets.Method)]
public sealed class SkippableFactAttribute : FactAttribute;

/// <summary>A theory whose cases may call <see cref="Skip.If"/>.</summary>
[XunitTestCaseDiscoverer("Timberline.Tests.Support.SkippableTheoryDiscoverer", "Timberline.Tests")]
[AttributeUsage(AttributeTargets.Method)]
public sealed class SkippableTheoryAttribute : TheoryAttribute;

/// <summary>
/// The runner finds this class through the type and assembly names written as strings in the
/// attribute, so a rename must be made there too. It also supplies the message sink to the
/// constructor.
/// </summary>
public sealed class SkippableFactDiscoverer(IMessageSink diagnostics) : IXunitTestCaseDiscoverer
{
    public IEnumerable<IXunitTestCase> Discover(ITestFrameworkDiscoveryOptions options, ITestMethod method, IAttributeInfo attribute)
    {
        yield return new SkippableTestCase(diagnostics, options.MethodDisplayOrDefault(), options.MethodDisplayOptionsOrDefault(), method);
    }
}

public sealed class SkippableTheoryDiscoverer(IMessageSink diagnostics) : TheoryDiscoverer(diagnostics)
{
    /// <summary>
    /// Called for a data row known at discovery; the row becomes the arguments of its own test
    /// case, so one row can be skipped while others pass.
    /// </summary>
    protected override IEnumerable<IXunitTestCase> CreateTestCasesForDataRow(ITestFrameworkDiscoveryOptions options, ITestMethod method, IAttributeInfo theory, object[] row)
    {
        yield return new SkippableTestCase(DiagnosticMessageSink, options.MethodDisplayOrDefault(), options.MethodDisplayOptionsOrDefault(), method, row);
    }

    /// <summary>
    /// Used when the rows are not listed at discovery: a single test case stands for the whole
    /// theory and goes through its rows as it runs.
    /// </summary>
    protected override IEnumerable<IXunitTestCase> CreateTestCasesForTheory(ITestFrameworkDiscoveryOptions options, ITestMethod method, IAttributeInfo theory)
    {
        yield return new SkippableTheoryTestCase(DiagnosticMessageSink, options.MethodDisplayOrDefault(), options.MethodDisplayOptionsOrDefault(), method);
    }
}

public sealed class SkippableTestCase : XunitTestCase
{
    [Obsolete("Called by the runner when it reads a test case back")]
    public SkippableTestCase() { }

    public SkippableTestCase(IMessageSink diagnostics, TestMethodDisplay display, TestMethodDisplayOptions displayOptions, ITestMethod method, object[]? arguments = null)
        : base(diagnostics, display, displayOptions, method, arguments) { }

    /// <summary>
    /// The base class does the real run but reports to b, the wrapping bus; passing it bus instead
    /// would let the failures through unchanged.
    /// </summary>
    public override Task<RunSummary> RunAsync(IMessageSink diagnostics, IMessageBus bus, object[] constructorArguments, ExceptionAggregator aggregator, CancellationTokenSource cancellation) =>
        SkippingBus.Run(bus, b => base.RunAsync(diagnostics, b, constructorArguments, aggregator, cancellation));
}

public sealed class SkippableTheoryTestCase : XunitTheoryTestCase
{
    [Obsolete("Called by the runner when it reads a test case back")]
    public SkippableTheoryTestCase() { }

    public SkippableTheoryTestCase(IMessageSink diagnostics, TestMethodDisplay display, TestMethodDisplayOptions displayOptions, ITestMethod method)
        : base(diagnostics, display, displayOptions, method) { }

    /// <summary>
    /// One run may cover several rows here, so more than one skip can be counted.
    /// </summary>
    public override Task<RunSummary> RunAsync(IMessageSink diagnostics, IMessageBus bus, object[] constructorArguments, ExceptionAggregator aggregator, CancellationTokenSource cancellation) =>
        SkippingBus.Run(bus, b => base.RunAsync(diagnostics, b, constructorArguments, aggregator, cancellation));
}

/// <summary>Turns the failure of a test that threw <see cref="SkipTestException"/> into a skip.</summary>
internal sealed class SkippingBus(IMessageBus inner) : IMessageBus
{
    /// <summary>
    /// Failures rewritten during this run; Run makes a new bus each time, so counts do not mix
    /// between test cases.
    /// </summary>
    private int skipped;

    public static async Task<RunSummary> Run(IMessageBus bus, Func<IMessageBus, Task<RunSummary>> run)
    {
        var skipping = new SkippingBus(bus);
        var summary = await run(skipping);
        // The base run has counted each skip as a failure, so the count moves across. With three
        // rows of which two skip, Failed goes from 2 to 0 and Skipped from 0 to 2, while Total
        // stays 3.
        summary.Failed -= skipping.skipped;
        summary.Skipped += skipping.skipped;
        return summary;
    }

    public bool QueueMessage(IMessageSinkMessage message)
    {
        // The message carries exception types as full names, outermost first. If cleanup also
        // throws, the first name is that of the AggregateException, so the test still counts as
        // failed.
        if (message is ITestFailed failed && failed.ExceptionTypes.FirstOrDefault() == typeof(SkipTestException).FullName)
        {
            skipped++;
            return inner.QueueMessage(new TestSkipped(failed.Test, failed.Messages.FirstOrDefault() ?? "skipped"));
        }
        return inner.QueueMessage(message);
    }

    // The runner owns the inner bus.
    public void Dispose() { }
}
