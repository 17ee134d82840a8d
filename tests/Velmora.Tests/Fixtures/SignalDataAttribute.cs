using System.Reflection;
using Velmora.Reliability;
using Xunit.Sdk;

namespace Velmora.Tests.Fixtures;

/// <summary>
/// A row naming a signal to send to the game program, skipped where the process running the tests
/// ignores that signal: the game would inherit the ignore and never hear it.
/// </summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = true)]
public sealed class SignalDataAttribute : DataAttribute
{
    private readonly string signal;

    public SignalDataAttribute(string signal)
    {
        this.signal = signal;
        Skip = IgnoredSignals.WhyNotSendable(signal);
    }

    public override IEnumerable<object[]> GetData(MethodInfo testMethod) => [[signal]];
}
