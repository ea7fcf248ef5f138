using System.Runtime.CompilerServices;
using Velkin.TestKit;

namespace Velkin.Game.Tests;

/// <summary>Runs once as the assembly loads, before any fixture asks for the app's folders.</summary>
internal static class TestProcess
{
    [ModuleInitializer]
    internal static void Start() => ProcessFolders.Isolate();
}
