/*
 * Drives a ClipPlayer on a small headless object tree and checks poses, end reports and freezing
 * frame by frame. The constructor nests "Wing" under "Body" under the figure, adds the player and
 * registers two clips; the tests play these or clips of their own and advance time with host.Step.
 * One step is 1/60 second at normal time scale, so the frame counts are clip times multiplied by
 * 60. End reports arrive by two routes: the ClipEnded event, gathered in "ended", and the hook
 * passed to Play.
 */
using Slate.Testing;

namespace Slate.Tests.Animation;

public sealed class ClipPlayerTests : IDisposable
{
    /// <summary>
    /// Keep this field first: initializers run in textual order, so the engine exists before the
    /// figure below is created.
    /// </summary>
    private readonly HeadlessHost host = HeadlessHost.Create();
    private readonly GameObject figure = new("Notebook");
    private readonly Transform body;
    private readonly Transform wing;
    private readonly ClipPlayer player;
    private readonly List<string> ended = new();

    public ClipPlayerTests()
    {
        body = new GameObject("Body").transform;
        body.SetParent(figure.transform);
        wing = new GameObject("Wing").transform;
        wing.SetParent(body);
        player = figure.AddComponent<ClipPlayer>();
        player.ClipEnded += ended.Add;
        // Paths are relative to the player's object: "" is the figure itself and "Body/Wing" a
        // grandchild. The wing's last key is at 0.5 s while the clip lasts 1 s, so the wing must
        // hold 90 degrees for the second half.
        player.AddClip(new AnimationClip("die")
            .LocalPosition("Body", (0f, Vector3.zero), (1f, new Vector3(0f, 2f, 0f)))
            .LocalEulerAngles("Body/Wing", (0f, Vector3.zero), (0.5f, new Vector3(0f, 0f, 90f)))
            .LocalScale("", (0f, Vector3.one), (1f, Vector3.zero)));
        // The first and last keys are equal, so the pose does not jump when the loop wraps.
        player.AddClip(new AnimationClip("idle", 0.5f, loop: true)
            .LocalPosition("Body", (0f, Vector3.zero), (0.25f, new Vector3(0f, 0.5f, 0f)), (0.5f, Vector3.zero)));
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void Clip_interpolates_keys_and_ends_on_its_last_frame()
    {
        int hooks = 0;
        Assert.True(player.Play("die", () => hooks++));
        // 15 frames are 0.25 s: body y is 2 × 0.25 = 0.5, the wing is halfway through its 0.5 s
        // track at 45 degrees, and the scale has gone from 1 to 0.75.
        host.Step(15);
        Assert.Equal(0.5f, body.localPosition.y, 3);
        Assert.Equal(45f, wing.localEulerAngles.z, 2);
        Assert.Equal(0.75f, figure.transform.localScale.x, 3);

        host.Step(15);
        Assert.Equal(90f, wing.localEulerAngles.z, 2);
        // Frame 59 of 60: the clip must still be playing and its hook unused, which pins the end
        // to exactly the next step.
        host.Step(29);
        Assert.True(player.IsPlaying("die"));
        Assert.Equal(0, hooks);

        host.Step();
        Assert.False(player.isPlaying);
        Assert.Equal(1, hooks);
        Assert.Equal(new[] { "die" }, ended);
        Assert.True(body.localPosition == new Vector3(0f, 2f, 0f));
        Assert.True(figure.transform.localScale == Vector3.zero);
        // Another half second proves that a finished clip neither reports its end again nor
        // restarts.
        host.Step(30);
        Assert.Equal(1, hooks);
    }

    [Fact]
    public void Play_shows_the_first_pose_at_once_and_restarts_from_zero()
    {
        player.Play("die");
        host.Step(30);
        player.Play("die");
        // Checked without a step in between: Play itself must apply the pose at time zero, or the
        // old half-way pose would remain visible for a frame.
        Assert.Equal(0f, body.localPosition.y);
        Assert.Equal(0f, player.time);
        host.Step(59);
        Assert.True(player.isPlaying);
        host.Step();
        Assert.False(player.isPlaying);
    }

    [Fact]
    public void Looping_clip_wraps_and_reports_every_end()
    {
        int hooks = 0;
        player.Play("idle", () => hooks++);
        host.Step(15);
        Assert.Equal(0.5f, body.localPosition.y, 3);
        host.Step(15);
        Assert.Equal(1, hooks);
        // The clip lasts 30 frames, so 120 frames in all give four ends, each reported to both the
        // hook and the event.
        host.Step(90);
        Assert.Equal(4, hooks);
        Assert.Equal(4, ended.Count);
        Assert.True(player.IsPlaying("idle"));
    }

    [Fact]
    public void End_hook_can_play_the_next_clip()
    {
        var clipsSeen = new List<string>();
        // A clip without tracks still takes its given length, here 15 frames for "attack" and 30
        // for "move".
        player.AddClip(new AnimationClip("attack", 0.25f));
        player.AddClip(new AnimationClip("move", 0.5f));
        // Passes itself as the hook, so each end starts "move" again from inside the player's own
        // end callback. The new clip must survive the clean-up of the one that just ended.
        void Move() { clipsSeen.Add("move"); player.Play("move", Move); }
        player.Play("attack", Move);
        host.Step(15);
        Assert.True(player.IsPlaying("move"));
        host.Step(30);
        Assert.Equal(new[] { "move", "move" }, clipsSeen);
        Assert.Equal(new[] { "attack", "move" }, ended);
    }

    [Fact]
    public void Stop_and_switching_drop_the_pending_hook()
    {
        int hooks = 0;
        player.Play("die", () => hooks++);
        host.Step(10);
        player.Stop();
        // Stop leaves the pose where it was; it neither rewinds nor jumps to the last key.
        float y = body.localPosition.y;
        host.Step(60);
        Assert.Equal(y, body.localPosition.y);
        Assert.False(player.isPlaying);

        player.Play("die", () => hooks++);
        host.Step(10);
        player.Play("idle");
        // "idle" loops during these 60 frames and reports its own ends, so the check looks only
        // for "die" in the list.
        host.Step(60);
        Assert.Equal(0, hooks);
        Assert.DoesNotContain("die", ended);
    }

    [Fact]
    public void Time_scale_zero_and_inactivity_freeze_the_clip()
    {
        player.Play("die");
        host.Step(15);
        host.Clock.TimeScale = 0f;
        host.Step(60);
        Assert.Equal(0.5f, body.localPosition.y, 3);
        host.Clock.TimeScale = 1f;
        figure.SetActive(false);
        host.Step(60);
        Assert.Equal(0.5f, body.localPosition.y, 3);
        figure.SetActive(true);
        // Neither freeze may use up clip time: 15 frames before them and 44 after make 59, so the
        // end comes on the following step.
        host.Step(44);
        Assert.Empty(ended);
        host.Step();
        Assert.Equal(new[] { "die" }, ended);
    }

    [Fact]
    public void Unscaled_clip_runs_while_paused()
    {
        player.useUnscaledTime = true;
        player.Play("die");
        host.Clock.TimeScale = 0f;
        host.Step(60);
        Assert.Equal(new[] { "die" }, ended);
    }

    [Fact]
    public void Sprite_frames_hold_until_the_next_key()
    {
        var sprite = body.gameObject.AddComponent<FrameProbe>();
        // Three frames of 0.25 s give a length of 0.75 s, so the last frame is held as long as the
        // others. Frame 5 appears at step 15, and step 45 wraps round to 4.
        player.AddClip(new AnimationClip("sleeping", loop: true).SpriteFrames("Body", 0.25f, 4, 5, 6));
        Assert.Equal(0.75f, player.GetClip("sleeping")!.length);
        player.Play("sleeping");
        Assert.Equal(4, sprite.Current);
        host.Step(14);
        Assert.Equal(4, sprite.Current);
        host.Step();
        Assert.Equal(5, sprite.Current);
        host.Step(30);
        Assert.Equal(4, sprite.Current);
    }

    [Fact]
    public void Unknown_clips_and_paths_are_logged_not_thrown()
    {
        Assert.False(player.Play("dance"));
        Assert.True(host.Log.Contains("no animation clip named \"dance\"", LogLevel.Error));

        player.AddClip(new AnimationClip("wave").LocalPosition("Arm", (0f, Vector3.zero), (1f, Vector3.one)));
        // A missing child costs only its own track: Play still succeeds and the clip runs its full
        // second to a normal end.
        Assert.True(player.Play("wave"));
        Assert.True(host.Log.Contains("no child \"Arm\"", LogLevel.Error));
        host.Step(60);
        Assert.Equal(new[] { "wave" }, ended);
    }

    [Fact]
    public void Keys_are_sorted_and_rejected_when_invalid()
    {
        // The keys are given in reverse. The length must be the latest key time, not that of the
        // last key listed, and the pose at 0.5 s must lie halfway between the sorted keys.
        var clip = new AnimationClip("jump").LocalPosition("", (1f, Vector3.one), (0f, Vector3.zero));
        Assert.Equal(1f, clip.length);
        Assert.Throws<ArgumentOutOfRangeException>(() => new AnimationClip("bad").LocalPosition("", (-1f, Vector3.zero)));
        Assert.Throws<ArgumentException>(() => new AnimationClip("empty").LocalScale(""));
        player.AddClip(clip);
        player.Play("jump");
        host.Step(30);
        Assert.Equal(0.5f, figure.transform.localPosition.x, 3);
    }
}

internal sealed class FrameProbe : Component, ISpriteFrames
{
    /// <summary>
    /// Starts at a value that no clip here sets, so a frame of 4 can only have come from the
    /// player.
    /// </summary>
    public int Current = -1;
    public int frame { set => Current = value; }
}
