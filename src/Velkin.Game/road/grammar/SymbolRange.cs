namespace Velkin.Game.Road.Grammar;

/// <summary>One entry of a production: a symbol emitted between <see cref="min"/> and <see cref="max"/> times.</summary>
public readonly record struct SymbolRange(int min, int max, string symbol);
