using System.Runtime.CompilerServices;
using Velkin.Game.Base;

namespace Velkin.Game.Tests;

/// <summary>Under the tests an unknown or mistyped key in a data file is a failure, not a warning.</summary>
internal static class DataStrictness
{
    [ModuleInitializer]
    internal static void Strict() => DataReport.strict = true;
}
