// The design's own names, kept as the design writes them although they are off the naming rules.
using System.Diagnostics.CodeAnalysis;

[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Velkin.Engine.Loop.PlayerPrefs.entries")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~P:Velkin.Engine.Assets.JsonShape.Count")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~P:Velkin.Engine.Assets.JsonSlot.Length")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~P:Velkin.Engine.Assets.JsonSlot.Start")]
