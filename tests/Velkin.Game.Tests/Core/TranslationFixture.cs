/*
 * Replaces the static translation hooks so that a test decides the device language, the resource
 * texts, the clock and the remote answers. Field initialisers save the previous hooks before the
 * constructor overwrites them, and Dispose writes them back, so nested fixtures must be disposed
 * innermost first. A test fills the resources and the patch source and then calls Start. The hooks
 * read the fixture's properties when they are called, so changes made after construction still
 * count.
 */
using Velkin.Game.Core;

namespace Velkin.Game.Tests.Core;

/// <summary>
/// Built-in tables, a device language and a remote patch source held in memory, installed in place of
/// the translation table's hooks and put back when disposed.
/// </summary>
internal sealed class TranslationFixture : IDisposable
{
    private readonly Func<string?> root = TranslationHost.resourceRoot;
    private readonly Func<IReadOnlyList<string>?> extraCommon = TranslationHost.additionalCommonTranslationFiles;
    private readonly Func<IReadOnlyList<string>?> extraProject = TranslationHost.additionalTranslationFiles;
    private readonly Func<string> language = TranslationHost.systemLanguage;
    private readonly Func<string, string?> load = TranslationHost.loadTextResource;
    /// <summary>
    /// Saved although the constructor does not replace it, so a test can assign this hook itself
    /// and still have it restored.
    /// </summary>
    private readonly Func<bool> appExists = TranslationHost.applicationExists;

    public TranslationFixture(string deviceLanguage)
    {
        // Clears the static table first, so texts loaded through the earlier hooks are not served
        // to this test.
        Translation.Forget();
        TranslationHost.resourceRoot = () => "Proj";
        TranslationHost.additionalCommonTranslationFiles = () => extraCommonNames;
        TranslationHost.additionalTranslationFiles = () => extraProjectNames;
        TranslationHost.systemLanguage = () => deviceLanguage;
        // A path that is not in the map gives null, which plays the part of a missing resource.
        TranslationHost.loadTextResource = path => resources.GetValueOrDefault(path);
    }

    /// <summary>
    /// Keyed by path without an extension, such as "Common/Translation/fr", and matched by case.
    /// </summary>
    public Dictionary<string, string> resources { get; } = new(StringComparer.Ordinal);

    public IReadOnlyList<string>? extraCommonNames { get; set; }

    public IReadOnlyList<string>? extraProjectNames { get; set; }

    public FakePatchSource remote { get; } = new();

    /// <summary>
    /// Stands still until a test assigns it. Start passes a delegate that reads it on each call, so
    /// moving it forward lets a patch expire without waiting.
    /// </summary>
    public DateTime now { get; set; } = new(2024, 5, 1, 12, 0, 0, DateTimeKind.Utc);

    public Translation Start() => Translation.Restart(remote, () => now);

    public void Dispose()
    {
        Translation.Forget();
        TranslationHost.resourceRoot = root;
        TranslationHost.additionalCommonTranslationFiles = extraCommon;
        TranslationHost.additionalTranslationFiles = extraProject;
        TranslationHost.systemLanguage = language;
        TranslationHost.loadTextResource = load;
        TranslationHost.applicationExists = appExists;
    }

    /// <summary>Answers from a map of addresses; with <see cref="deferred"/> the answers wait for <see cref="Deliver"/>.</summary>
    internal sealed class FakePatchSource : TranslationPatchSource
    {
        private readonly List<Action> waiting = [];

        public string? patchListAddress { get; set; }

        public Dictionary<string, string> texts { get; } = new(StringComparer.Ordinal);

        public Dictionary<string, DateTime> expiries { get; } = new(StringComparer.Ordinal);

        /// <summary>
        /// Records each address in request order, including those that answer null.
        /// </summary>
        public List<string> fetched { get; } = [];

        public int patchListRequests { get; private set; }

        public bool deferred { get; set; }

        public override void GetPatchListAddress(Action<string?> answer)
        {
            // Counted even when the address is null, so tests can tell whether an expired patch
            // was asked for again.
            patchListRequests++;
            Answer(() => answer(patchListAddress));
        }

        public override void FetchText(string uri, Action<string?> answer)
        {
            fetched.Add(uri);
            // The lookup runs inside the lambda, so a deferred answer sees the texts as they are
            // on delivery and not at the time of the request.
            Answer(() => answer(texts.GetValueOrDefault(uri)));
        }

        public override DateTime? GetExpiry(string uri) => expiries.TryGetValue(uri, out DateTime at) ? at : null;

        /// <summary>Delivers every held answer, and the answers those lead to, in request order.</summary>
        public void Deliver()
        {
            // An answer may queue further ones, as the patch list does for its tables, so the
            // count is read afresh each round; a foreach would throw once the list changed. Each
            // answer leaves the queue before it runs.
            while (waiting.Count > 0)
            {
                Action next = waiting[0];
                waiting.RemoveAt(0);
                next();
            }
        }

        private void Answer(Action answer)
        {
            if (deferred)
                waiting.Add(answer);
            else
                answer();
        }
    }
}
