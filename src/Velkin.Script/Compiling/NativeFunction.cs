namespace Velkin.Script;

/// <summary>
/// Host code behind an imported function: reads its arguments from <see cref="VM.locals"/> and pushes its
/// result, if any, with one of the <c>StackPush</c> overloads.
/// </summary>
public delegate void NativeFunction(Function function, VM vm);
