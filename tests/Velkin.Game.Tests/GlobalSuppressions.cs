// The design's own names, kept as the design writes them although they are off the naming rules.
using System.Diagnostics.CodeAnalysis;

[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Velkin.Game.Tests.Online.TestSigner.key")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~P:Velkin.Game.Tests.Screens.VehicleScreenTests.Screen")]
