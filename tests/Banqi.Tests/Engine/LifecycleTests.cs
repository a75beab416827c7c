/*
 * Checks the order of component callbacks, the replacement of scenes and the seeded random source.
 * Recorder components list the callbacks they receive, prefixed with their Tag when one is set,
 * and the tests compare those lists after running a known number of frames. LoadNow puts a scene
 * in place at once, while Load leaves the switch to the end of the running step.
 */
using Banqi.Engine;
using Banqi.Tests.Support;

namespace Banqi.Tests.EngineLayer;

[Collection(EngineCollection.Name)]
public sealed class LifecycleTests
{
    [Fact]
    public void Scene_objects_awake_after_set_up_and_start_once_before_their_first_update()
    {
        using var host = new HeadlessHost();
        var calls = new List<string>();
        Recorder? a = null, b = null;
        bool bExistedAtAwakeOfA = false;
        host.Engine.Scenes.Register("S", () =>
        {
            // The Recorder is passed in with its Tag already set, so that even the Awake entry
            // carries the prefix.
            a = new GameObject("a").AddComponent(new Recorder { Tag = "a" });
            Assert.Empty(a.Calls); // no callbacks while the scene is being built
            b = new GameObject("b").AddComponent(new Recorder { Tag = "b" });
            bExistedAtAwakeOfA = b != null;
        });
        host.Engine.Scenes.LoadNow("S");
        host.RunFrames(2);
        Assert.True(bExistedAtAwakeOfA);
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.LateUpdate", "a.Update", "a.LateUpdate" }, a!.Calls);
        Assert.Equal(new[] { "b.Awake", "b.OnEnable", "b.Start", "b.Update", "b.LateUpdate", "b.Update", "b.LateUpdate" }, b!.Calls);
    }

    [Fact]
    public void An_inactive_object_gets_no_update_and_activation_calls_on_enable()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("panel");
        var child = parent.AddChild("button").AddComponent<Recorder>();
        parent.SetActive(false);
        host.RunFrames(2);
        // Awake and OnEnable came when the component was added, before the panel was switched off.
        // Start is missing because no frame has run while the object was active.
        Assert.Equal(new[] { "Awake", "OnEnable", "OnDisable" }, child.Calls);
        parent.SetActive(true);
        host.RunFrames(1);
        // Start was held back until the first active frame, and Awake is not repeated on
        // activation.
        Assert.Equal(new[] { "Awake", "OnEnable", "OnDisable", "OnEnable", "Start", "Update", "LateUpdate" }, child.Calls);
    }

    [Fact]
    public void Loading_a_scene_replaces_the_old_one_at_the_end_of_the_frame_and_survivors_keep_their_state()
    {
        using var host = new HeadlessHost();
        Recorder? old = null;
        host.Engine.Scenes.Register("First", () => old = new GameObject("old").AddComponent<Recorder>());
        host.Engine.Scenes.Register("Second", () => new GameObject("new").AddComponent<Recorder>());
        host.Engine.Scenes.LoadNow("First");
        var keeper = new GameObject("keeper").AddComponent<Recorder>();
        GameObject.DontDestroyOnLoad(keeper.gameObject);
        // Set before the switch, so a destroyed keeper would have logged "kept.OnDestroy", the
        // entry ruled out below.
        keeper.Tag = "kept";
        host.RunFrames(1);

        bool stillThereDuringFrame = false;
        host.Engine.Scenes.Load("Second");
        // The callback runs inside the step, after the load was asked for but before the old scene
        // is removed.
        host.Engine.Step(1.0 / 60, () => stillThereDuringFrame = GameObject.Find("old") != null);

        Assert.True(stillThereDuringFrame);
        Assert.Equal("OnDestroy", old!.Calls[^1]);
        Assert.Null(GameObject.Find("old"));
        Assert.NotNull(GameObject.Find("new"));
        Assert.Same(keeper, GameObject.Find("keeper")!.GetComponent<Recorder>());
        Assert.Equal("kept", keeper.Tag);
        Assert.DoesNotContain("kept.OnDestroy", keeper.Calls);
    }

    [Fact]
    public void A_seeded_range_never_returns_its_upper_bound_and_repeats()
    {
        var a = new RandomSource(7);
        var b = new RandomSource(7);
        // A separate source for floats, since drawing them from a would put it out of step with b.
        var floats = new RandomSource(8);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            int v = a.Range(0, 3);
            Assert.Equal(v, b.Range(0, 3));
            seen.Add(v);
            // InRange includes both ends, and 0.99999994 is the largest float below 1, so a result
            // of exactly 1 fails.
            Assert.InRange(floats.Range(0f, 1f), 0f, 0.99999994f);
        }
        Assert.Equal(new[] { 0, 1, 2 }, seen.Order());
    }
}
