/*
 * Checks what the callbacks of an object copied with EngineObject.Instantiate can see while they
 * run. The test class is built anew for each case, so its constructor resets the shared Runtime
 * and the static Probe.log first. PoseReader stores the pose and parent it finds in Awake and
 * OnEnable, and the theory compares these with the copy's state after Instantiate returns. The
 * other tests read Probe.log to check when a copy wakes and which name it has by then.
 */
namespace Velkin.Engine.Tests.Scenes;

[Collection("Runtime")]
public sealed class InstantiatePoseTests
{
    public InstantiatePoseTests()
    {
        Runtime.Reset();
        // With this set, an exception thrown inside a callback reaches the test and fails it
        // instead of only being reported.
        Runtime.rethrowExceptions = true;
        Probe.log.Clear();
    }

    private sealed class PoseReader : Behaviour
    {
        /// <summary>
        /// Taken inside the callbacks, so a copy posed or parented only after waking would leave
        /// values here that differ from its final transform.
        /// </summary>
        public Vector3 awakePosition, enablePosition;
        public Quaternion awakeRotation;
        public Transform? awakeParent;

        protected internal override void Awake()
        {
            awakePosition = transform.position;
            awakeRotation = transform.rotation;
            awakeParent = transform.parent;
        }

        protected internal override void OnEnable() => enablePosition = transform.position;
    }

    public enum Call
    {
        PoseAndParent,
        ParentWorldSpace,
        ParentLocal,
        PoseNoParent,
    }

    [Theory]
    [InlineData(Call.PoseAndParent, true)]
    [InlineData(Call.ParentWorldSpace, true)]
    [InlineData(Call.ParentLocal, true)]
    [InlineData(Call.PoseNoParent, true)]
    [InlineData(Call.PoseAndParent, false)]
    [InlineData(Call.ParentWorldSpace, false)]
    public void Awake_and_onEnable_of_a_copy_see_its_final_pose_and_parent(Call call, bool fromTemplate)
    {
        var parent = new GameObject("p");
        parent.transform.position = new Vector3(10, 0, 0);
        // The parent is both moved and turned so that local and world poses differ: a local (0, 2,
        // 0) under it is (10, 2, 0) in the world.
        parent.transform.rotation = Quaternion.Euler(0, 90, 0);
        var source = fromTemplate ? GameObject.CreateTemplate("t") : new GameObject("t");
        source.transform.position = new Vector3(0, 2, 0);
        source.AddComponent<PoseReader>();
        var pose = new Vector3(1, 2, 3);
        var turn = Quaternion.Euler(0, 30, 0);

        var copy = call switch
        {
            Call.PoseAndParent => EngineObject.Instantiate(source, pose, turn, parent.transform),
            Call.ParentWorldSpace => EngineObject.Instantiate(source, parent.transform, true),
            Call.ParentLocal => EngineObject.Instantiate(source, parent.transform),
            _ => EngineObject.Instantiate(source, pose, turn),
        };

        var reader = copy.GetComponent<PoseReader>()!;
        Assert.True(Vector3.Distance(copy.transform.position, reader.awakePosition) < 1e-4f, $"{reader.awakePosition} vs {copy.transform.position}");
        Assert.True(Vector3.Distance(copy.transform.position, reader.enablePosition) < 1e-4f);
        Assert.True(Quaternion.Angle(copy.transform.rotation, reader.awakeRotation) < 0.01f);
        Assert.Same(copy.transform.parent, reader.awakeParent);
        // The checks above only prove that the callbacks agree with the end result; this one ties
        // the result to the pose asked for. Under the moved parent it also shows that the pose is
        // taken as world space.
        if (call is Call.PoseAndParent or Call.PoseNoParent) Assert.True(Vector3.Distance(pose, reader.awakePosition) < 1e-4f);
    }

    [Fact]
    public void An_inactive_source_gives_an_inactive_copy_under_an_active_parent()
    {
        var parent = new GameObject("p");
        var source = new GameObject("t");
        source.AddComponent<Probe>();
        source.SetActive(false);
        // The source was active when it got its Probe, so it has already logged its own wake and
        // disable. Those entries must go before the copy is judged.
        Probe.log.Clear();

        var copy = EngineObject.Instantiate(source, Vector3.One, Quaternion.Identity, parent.transform);
        Assert.False(copy.activeSelf);
        Assert.Empty(Probe.log);

        copy.SetActive(true);
        Assert.Equal(new[] { "t(Clone).Awake", "t(Clone).OnEnable" }, Probe.log);
    }

    [Theory]
    [InlineData(true, "t")]
    [InlineData(false, "t(Clone)")]
    public void A_copy_that_keeps_its_name_wakes_under_that_name(bool keepName, string expected)
    {
        var parent = new GameObject("p");
        var source = GameObject.CreateTemplate("t");
        var child = new GameObject("child", source.transform);
        child.AddComponent<Probe>();
        source.AddComponent<Probe>();
        Probe.log.Clear();

        var copy = EngineObject.Instantiate(source, parent.transform, false, keepName);

        Assert.Equal(expected, copy.name);
        Assert.Equal("child", copy.transform.GetChild(0).name);
        // The parent runs both Awake and OnEnable before the child runs either, and the child
        // keeps its plain name whatever keepName says.
        Assert.Equal(new[] { expected + ".Awake", expected + ".OnEnable", "child.Awake", "child.OnEnable" }, Probe.log);
    }
}
