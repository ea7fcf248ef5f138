namespace Velkin.Game.Road.Grammar;

public sealed partial class GenerationRules
{
    /// <summary>The most repeats of an entry naming a rule that can produce nothing: each one is a step with no symbol.</summary>
    public const int MaxEmptyRepeats = 1000;

    /// <summary>
    /// The checks after the text has been read, each linear in the size of the grammar: no rule may reach itself
    /// before a terminal is emitted (its expansion would loop without a symbol), no rule that can produce nothing
    /// may be repeated more than <see cref="MaxEmptyRepeats"/> times, and in a grammar that must end no rule may
    /// name itself at all, however far down.
    /// </summary>
    private void CheckExpansion(string fileName, Dictionary<string, int> heads)
    {
        var nullable = NullableRules();
        foreach (var (name, rule) in rules)
            foreach (SymbolRange[] production in rule.productions)
                foreach (SymbolRange entry in production)
                    if (entry.max > MaxEmptyRepeats && nullable.Contains(entry.symbol))
                        throw new GrammarException(fileName, heads[name],
                            $"rule '{name}': '{entry.symbol}' can produce nothing and is repeated up to {entry.max} times (at most {MaxEmptyRepeats})");

        // A rule to every rule that can stand first in one of its productions: entries that may give nothing are looked through.
        if (FindCycle(Edges(entry => entry.min == 0 || nullable.Contains(entry.symbol))) is { } loop)
            throw new GrammarException(fileName, heads[loop[0]], $"rule '{loop[0]}' reaches itself before any terminal ({string.Join(" -> ", loop)})");

        if (!mustEnd) return;
        // A rule to every rule it names.
        if (FindCycle(Edges(static _ => true)) is { } cycle)
            throw new GrammarException(fileName, heads[cycle[0]], $"rule '{cycle[0]}' names itself ({string.Join(" -> ", cycle)}), so its expansion might never end");
    }

    // Edges from each rule to the rules its productions name, each production read on while its entries pass.
    private Dictionary<string, List<string>> Edges(Func<SymbolRange, bool> passes)
    {
        var edges = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        foreach (var (name, rule) in rules)
        {
            var to = new List<string>();
            foreach (SymbolRange[] production in rule.productions)
                foreach (SymbolRange entry in production)
                {
                    if (entry.max > 0 && rules.ContainsKey(entry.symbol)) to.Add(entry.symbol);
                    if (!passes(entry)) break;
                }
            edges[name] = to;
        }
        return edges;
    }

    // A cycle of the graph as the rules along it, the first repeated at the end; null when there is none.
    private List<string>? FindCycle(Dictionary<string, List<string>> edges)
    {
        // 0 unvisited, 1 on the path, 2 done.
        var mark = new Dictionary<string, int>(StringComparer.Ordinal);
        var path = new List<string>();
        foreach (string start in rules.Keys)
        {
            if (mark.GetValueOrDefault(start) != 0) continue;
            var stack = new Stack<(string rule, int next)>();
            stack.Push((start, 0));
            mark[start] = 1;
            path.Add(start);
            while (stack.Count > 0)
            {
                var (rule, next) = stack.Pop();
                List<string> to = edges[rule];
                if (next < to.Count)
                {
                    stack.Push((rule, next + 1));
                    string target = to[next];
                    int state = mark.GetValueOrDefault(target);
                    if (state == 1) return path.Skip(path.IndexOf(target)).Append(target).ToList();
                    if (state == 0)
                    {
                        mark[target] = 1;
                        path.Add(target);
                        stack.Push((target, 0));
                    }
                    continue;
                }
                mark[rule] = 2;
                path.RemoveAt(path.Count - 1);
            }
        }
        return null;
    }

    // Rules that can expand to no symbol at all. A worklist: each production counts the entries that still stop it
    // from being empty, and a rule found empty-capable lowers the counts of the productions naming it, once each.
    private HashSet<string> NullableRules()
    {
        var nullable = new HashSet<string>(StringComparer.Ordinal);
        var work = new Queue<string>();
        var owners = new List<string>();
        var blocking = new List<int>();
        var namedBy = new Dictionary<string, List<int>>(StringComparer.Ordinal);
        foreach (var (name, rule) in rules)
        {
            // Conditions that may all fail with no fallback line give the empty production.
            bool empty = rule.conditions is { } c && rule.productions.Count <= c.Count;
            foreach (SymbolRange[] production in rule.productions)
            {
                if (empty) break;
                int id = owners.Count, count = 0;
                bool never = false;
                foreach (SymbolRange entry in production)
                {
                    if (entry.min == 0) continue;
                    if (!rules.ContainsKey(entry.symbol))
                    {
                        never = true;
                        break;
                    }
                    count++;
                }
                if (never) continue;
                if (count == 0)
                {
                    empty = true;
                    break;
                }
                owners.Add(name);
                blocking.Add(count);
                foreach (SymbolRange entry in production)
                {
                    if (entry.min == 0) continue;
                    if (!namedBy.TryGetValue(entry.symbol, out var list)) namedBy[entry.symbol] = list = new List<int>();
                    list.Add(id);
                }
            }
            if (empty && nullable.Add(name)) work.Enqueue(name);
        }
        while (work.Count > 0)
        {
            if (!namedBy.TryGetValue(work.Dequeue(), out var productions)) continue;
            foreach (int id in productions)
                if (--blocking[id] == 0 && nullable.Add(owners[id])) work.Enqueue(owners[id]);
        }
        return nullable;
    }
}
