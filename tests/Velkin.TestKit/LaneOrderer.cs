using Xunit.Abstractions;
using Xunit.Sdk;

namespace Velkin.TestKit;

/// <summary>
/// Runs a class's tests by method name, then by their arguments in order, for tests that each take a later part of
/// one long piece of work (lanes of a session): a lane run out of turn would wait for every lane before it.
/// </summary>
public sealed class LaneOrderer : ITestCaseOrderer
{
    public const string TypeName = "Velkin.TestKit." + nameof(LaneOrderer), AssemblyName = "Velkin.TestKit";

    public IEnumerable<TTestCase> OrderTestCases<TTestCase>(IEnumerable<TTestCase> testCases) where TTestCase : ITestCase =>
        testCases.OrderBy(c => c.TestMethod.Method.Name, StringComparer.Ordinal).ThenBy(c => c.TestMethodArguments ?? [], ByArguments);

    private static readonly IComparer<object[]> ByArguments = new Arguments();

    private sealed class Arguments : IComparer<object[]>
    {
        public int Compare(object[]? x, object[]? y)
        {
            x ??= [];
            y ??= [];
            for (int i = 0; i < Math.Min(x.Length, y.Length); i++)
            {
                int order = x[i] is IComparable a && y[i] is not null && x[i].GetType() == y[i].GetType() ? a.CompareTo(y[i]) : 0;
                if (order != 0) return order;
            }
            return x.Length.CompareTo(y.Length);
        }
    }
}
