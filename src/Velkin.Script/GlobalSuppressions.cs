// The design's own names, kept as the design writes them although they are off the naming rules.
using System.Diagnostics.CodeAnalysis;

[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Velkin.Script.Instruction.Code")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~M:Velkin.Script.BinaryOperator.#ctor(System.String,Velkin.Script.Parser.Precedence,System.Nullable{Velkin.Script.Op},System.Nullable{Velkin.Script.Op},System.Nullable{Velkin.Script.Op},System.Nullable{Velkin.Script.Op},System.Boolean,System.Boolean)")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~M:Velkin.Script.OpInfo.#ctor(Velkin.Script.Op,Velkin.Script.OperandKind,System.String,System.String)")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~P:Velkin.Script.AstNode.IsReference")]
