namespace Velkin.Game.Progression;

public partial class MissionsSystem
{
    /// <summary>What listeners get for a completed achievement or a rank-up; calling <see cref="onComplete"/> grants its rewards.</summary>
    public sealed class CompletionStubContainer
    {
        public CompletionStubContainer(string id, string title, string desc, string image, Action onComplete)
        {
            this.id = id;
            this.title = title;
            this.desc = desc;
            this.image = image;
            this.onComplete = onComplete;
        }

        public string id { get; }

        public string title { get; }

        public string desc { get; }

        public string image { get; }

        public Action onComplete { get; }
    }
}
