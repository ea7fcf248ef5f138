namespace Velkin.Game.Road;

public sealed partial class GenerationRules
{
    /// <summary>
    /// Refuses a grammar in which some rule can reach itself before any terminal is emitted (left recursion,
    /// or a cycle of rules with no terminal on the way): its expansion would loop on the main thread forever
    /// without yielding a symbol. Entries that may be emitted zero times, and rules that may produce nothing,
    /// are looked through.
    /// </summary>
    private void CheckProductive(string fileName)
    {
        var nullable = NullableRules();
        // Edges: a rule to every rule that can stand first in one of its productions.
        var leading = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        foreach (var (name, rule) in rules)
        {
            var firsts = new List<string>();
            foreach (SymbolRange[] production in rule.productions)
            {
                foreach (SymbolRange entry in production)
                {
                    bool isRule = rules.ContainsKey(entry.symbol);
                    if (isRule && entry.max > 0) firsts.Add(entry.symbol);
                    if (!(entry.min == 0 || (isRule && nullable.Contains(entry.symbol)))) break;
                }
            }
            leading[name] = firsts;
        }

        // Depth-first search for a cycle; 0 unvisited, 1 on the path, 2 done.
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
                List<string> edges = leading[rule];
                if (next < edges.Count)
                {
                    stack.Push((rule, next + 1));
                    string to = edges[next];
                    int state = mark.GetValueOrDefault(to);
                    if (state == 1)
                    {
                        var cycle = path.Skip(path.IndexOf(to)).Append(to);
                        throw new GrammarException(fileName, 0,
                            $"rule '{to}' reaches itself before any terminal ({string.Join(" -> ", cycle)})");
                    }
                    if (state == 0)
                    {
                        mark[to] = 1;
                        path.Add(to);
                        stack.Push((to, 0));
                    }
                    continue;
                }
                mark[rule] = 2;
                path.RemoveAt(path.Count - 1);
            }
        }
    }

    // Rules that can expand to no symbol at all, found by iterating to a fixed point.
    private HashSet<string> NullableRules()
    {
        var nullable = new HashSet<string>(StringComparer.Ordinal);
        bool grew = true;
        while (grew)
        {
            grew = false;
            foreach (var (name, rule) in rules)
            {
                if (nullable.Contains(name)) continue;
                bool canBeEmpty = rule.conditions is { } c && rule.productions.Count <= c.Count;
                foreach (SymbolRange[] production in rule.productions)
                {
                    if (canBeEmpty) break;
                    canBeEmpty = production.All(e => e.min == 0 || nullable.Contains(e.symbol));
                }
                if (canBeEmpty && nullable.Add(name)) grew = true;
            }
        }
        return nullable;
    }
}
