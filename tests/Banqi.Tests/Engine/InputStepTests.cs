/*
 * Queues several input events for a single frame of a headless host and checks how the engine
 * splits them into steps. A probe component writes down what the static Input and Time show in
 * each Update and LateUpdate call. The theory spells events as short words, which Parse turns into
 * engine events, and compares the recorded steps as one string. The last test checks that UI
 * clicks survive the same splitting.
 */
using System.Numerics;
using Banqi.Engine;
using Banqi.Tests.Support;

namespace Banqi.Tests.EngineLayer;

/// <summary>Events of one frame reach the game one action at a time, in order, with the frame's time passing once.</summary>
[Collection(EngineCollection.Name)]
public sealed class InputStepTests
{
    private sealed class Probe : Behaviour
    {
        public List<string> Seen { get; } = new();
        public List<string> Late { get; } = new();
        protected override void Update()
        {
            // Reads as action, "+" while the pointer is held, keys, then x position and delta
            // time: "+Q@5/0" is Q pressed with the pointer held at x 5 in a step that takes no
            // time.
            string step = $"{(Input.PointerDown ? "down" : "")}{(Input.PointerUp ? "up" : "")}{(Input.PointerHeld ? "+" : "")}"
                + string.Concat(Enum.GetValues<Key>().Where(Input.KeyDown)) + $"@{Input.PointerPosition.X}/{Time.DeltaTime:0.###}";
            Seen.Add(step);
        }
        protected override void LateUpdate() => Late.Add(string.Concat(Enum.GetValues<Key>().Where(Input.KeyDown)));
    }

    /// <summary>
    /// In "m3 d5 m8 u9 m10" the move to 3 merges into the press at 5 and the move to 8 into the
    /// release at 9; the move to 10 has no action after it and gets a closing step of its own.
    /// </summary>
    [Theory]
    // events of one frame (m move, d down, u up, letters keys), the steps Update sees
    [InlineData("", "@0/0.1")]
    [InlineData("m5 m7", "@7/0.1")]
    [InlineData("d5 u5", "down+@5/0.1 up@5/0")]
    [InlineData("m3 d5 m8 u9 m10", "down+@5/0.1 up@9/0 @10/0")]
    [InlineData("A A B", "A@0/0.1 A@0/0 B@0/0")]
    [InlineData("d5 Q u5", "down+@5/0.1 +Q@5/0 up@5/0")]
    public void Each_step_delivers_the_moves_before_it_and_one_action(string events, string expected)
    {
        using var host = new HeadlessHost(frameDuration: 0.1);
        var probe = new GameObject("probe").AddComponent<Probe>();
        host.Frame();
        // Drops the step of the warm-up frame, which would otherwise lead the compared string.
        probe.Seen.Clear();
        host.Input.InOneFrame(events.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(Parse).ToArray());
        host.Frame();
        Assert.Equal(expected, string.Join(' ', probe.Seen));
    }

    [Fact]
    public void LateUpdate_sees_every_key_of_the_frame()
    {
        using var host = new HeadlessHost();
        var probe = new GameObject("probe").AddComponent<Probe>();
        host.Input.InOneFrame(InputEvent.Press(Key.C), InputEvent.Press(Key.Q));
        host.Frame();
        // The letters come in the order of the Key enum's values, not in the order pressed.
        Assert.Equal("CQ", probe.Late[^1]);
    }

    [Fact]
    public void A_press_and_release_within_one_frame_click_a_control()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("ui").AddComponent<UiRoot>();
        root.DesignHeight = 768;
        var button = root.gameObject.AddChild("ok").AddComponent<Button>();
        button.Size = new Vector2(100, 50);
        int clicks = 0;
        button.OnClick = () => clicks++;
        var at = button.ScreenRect().Center;
        // Two full clicks, so a count of 1 would show that the pairs had been merged.
        host.Input.InOneFrame(InputEvent.Down(at), InputEvent.Up(at), InputEvent.Down(at), InputEvent.Up(at));
        host.Frame();
        Assert.Equal(2, clicks);
    }

    /// <summary>
    /// Lower-case m, d and u mark pointer events with the x position after them and y 0; anything
    /// else must be the exact name of a Key, or Enum.Parse throws.
    /// </summary>
    private static InputEvent Parse(string e) => e[0] switch
    {
        'm' => InputEvent.Move(new Vector2(int.Parse(e[1..]), 0)),
        'd' => InputEvent.Down(new Vector2(int.Parse(e[1..]), 0)),
        'u' => InputEvent.Up(new Vector2(int.Parse(e[1..]), 0)),
        _ => InputEvent.Press(Enum.Parse<Key>(e)),
    };
}
