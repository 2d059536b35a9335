/*
 * Tests the Animator running a controller read from JSON: parameters, blending, transitions, root
 * motion and its place in the frame. Every clip holds the bone "Bone" at its own fixed x, so the
 * bone's x after a loop step shows which clips are playing and with what weights. Build makes a
 * new figure for each test from the shared clips and controller text. Parameters set by a test
 * take effect on the pose at the next loop step. Two small recorder components note when the move
 * hook runs and what it sees.
 */
using System.Collections;
using System.Numerics;
using System.Text;
using Engine.Animation;
using Engine.Logging;
using Engine.Scene;

namespace Engine.Tests.Animation;

public sealed class AnimatorControllerTests : EngineFixture
{
    /// <summary>A clip holding the bone at x = <paramref name="x"/>; with <paramref name="rootSpeed"/>, the root moves that far along z per clip length.</summary>
    private static AnimationClip Hold(string name, float x, float length = 1f, bool loop = true, float rootSpeed = 0) => new()
    {
        name = name,
        length = length,
        wrapMode = loop ? WrapMode.Loop : WrapMode.Once,
        boneTracks = { new AnimationBoneTrack { path = "Bone", positionKeys = new[] { new AnimationKey<Vector3>(0, new Vector3(x, 0, 0)) } } },
        rootMotion = rootSpeed == 0 ? null : new AnimationBoneTrack
        {
            positionKeys = new[] { new AnimationKey<Vector3>(0, Vector3.Zero), new AnimationKey<Vector3>(length, new Vector3(0, 0, rootSpeed)) },
        },
    };

    /// <summary>
    /// Clip lengths and root distances are chosen to tell the clips apart: walk covers 2 units in 2
    /// s, so 1 unit per second, and run covers 3 units in 1 s. Wave lasts 0.5 s and does not loop.
    /// </summary>
    private readonly Dictionary<string, AnimationClip> _clips = new()
    {
        ["idle"] = Hold("idle", 0f, 1f),
        ["walk"] = Hold("walk", 1f, 2f, rootSpeed: 2f),
        ["run"] = Hold("run", 3f, 1f, rootSpeed: 3f),
        ["wave"] = Hold("wave", 10f, 0.5f, loop: false),
    };

    /// <summary>
    /// Blend thresholds are 0 idle, 1 walk and 2 run, listed out of order. Speed has no default and
    /// starts at 0, so a new figure plays idle. Wave is entered by its trigger over 0.5 s and left
    /// at its end without a fade.
    /// </summary>
    private const string Figure = """
        { "parameters": [ { "name": "Speed", "type": "Float" }, { "name": "Wave", "type": "Trigger" }, { "name": "Mode", "type": "Int", "default": 2 } ],
          "defaultState": "Move",
          "states": [
            { "name": "Move", "blend": { "parameter": "Speed", "children": [
                { "threshold": 1, "clip": "walk" }, { "threshold": 0, "clip": "idle" }, { "threshold": 2, "clip": "run" } ] } },
            { "name": "Wave", "clip": "wave" } ],
          "transitions": [
            { "from": "Move", "to": "Wave", "duration": 0.5, "conditions": [ { "parameter": "Wave", "mode": "If" } ] },
            { "from": "Wave", "to": "Move", "duration": 0, "exitTime": 1 } ] }
        """;

    /// <summary>
    /// The child must be named "Bone", the path used by the clips' tracks. The controller is
    /// assigned in the setup callback of AddComponent.
    /// </summary>
    private (Animator Animator, Transform Bone) Build(string json = Figure)
    {
        var obj = new SceneObject("Figure");
        var bone = new SceneObject("Bone").Transform;
        bone.SetParent(obj.Transform, false);
        var controller = AnimatorControllerFile.Read(Encoding.UTF8.GetBytes(json), "Figure", a => _clips.GetValueOrDefault(a));
        var animator = obj.AddComponent<Animator>(a => a.runtimeAnimatorController = controller);
        return (animator, bone);
    }

    [Fact]
    public void Damped_set_float_follows_the_critically_damped_closed_form()
    {
        var (animator, _) = Build();
        var id = Animator.StringToHash("Speed");
        // The expected curve is 1 - (1 + omega * t) * exp(-omega * t) with omega = 2 / 0.1 = 20.
        // At frame 6, t = 0.1 and the value is 1 - 3 * exp(-2), about 0.594. The loop is never
        // stepped: each SetFloat call moves the value on by the dt it is given.
        const float dt = 1f / 60f, damp = 0.1f, omega = 2f / damp;
        for (var frame = 1; frame <= 60; frame++)
        {
            animator.SetFloat(id, 1f, damp, dt);
            var t = frame * dt;
            var expected = 1f - (1f + omega * t) * MathF.Exp(-omega * t);
            Assert.Equal(expected, animator.GetFloat(id), 4);
        }
        // Without damping arguments the value is set at once.
        animator.SetFloat(id, 0.25f);
        Assert.Equal(0.25f, animator.GetFloat("Speed"));
    }

    /// <summary>
    /// Between two thresholds both position and length are weighted: 1.5 is half walk and half run,
    /// so x = (1 + 3) / 2 = 2 and length = (2 + 1) / 2 = 1.5. Values below 0 or above 2 play the
    /// end clip alone.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f, 1f)]
    [InlineData(0f, 0f, 1f)]
    [InlineData(0.5f, 0.5f, 1.5f)]
    [InlineData(1f, 1f, 2f)]
    [InlineData(1.5f, 2f, 1.5f)]
    [InlineData(2f, 3f, 1f)]
    [InlineData(5f, 3f, 1f)]
    public void A_one_dimensional_blend_weighs_its_neighbours_by_the_parameter(float speed, float boneX, float length)
    {
        var (animator, bone) = Build();
        animator.SetFloat("Speed", speed);
        Loop.Step();
        Assert.Equal(boneX, bone.LocalPosition.X, 4);
        var info = animator.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("Move"));
        Assert.Equal(length, info.length, 4);
    }

    [Fact]
    public void Normalised_time_counts_loops_and_holds_at_speed_zero()
    {
        var (animator, _) = Build();
        // 2.5 s of the 1 s idle clip is 2.5 loops; the count keeps rising instead of wrapping to
        // 0.5.
        Loop.StepFrames(25, 0.1f);
        var info = animator.GetCurrentAnimatorStateInfo(0);
        Assert.Equal(2.5f, info.normalizedTime, 3);
        Assert.Equal(Animator.StringToHash("Move"), info.shortNameHash);
        Assert.True(info.loop);

        animator.speed = 0;
        Loop.StepFrames(10, 0.1f);
        Assert.Equal(2.5f, animator.GetCurrentAnimatorStateInfo(0).normalizedTime, 3);

        animator.speed = 2;
        // Now the 2 s walk plays at double speed: 0.5 s * 2 / 2 s adds 0.5 loops to 2.5. The count
        // carries over when the blend changes.
        animator.SetFloat("Speed", 1f);
        Loop.StepFrames(5, 0.1f);
        Assert.Equal(3f, animator.GetCurrentAnimatorStateInfo(0).normalizedTime, 3);
    }

    [Fact]
    public void A_trigger_starts_a_cross_fade_and_is_used_up()
    {
        var (animator, bone) = Build();
        animator.SetFloat("Speed", 1f);
        Loop.Step(0.1f);
        Assert.Equal(1f, bone.LocalPosition.X, 4);

        animator.SetTrigger("Wave");
        Assert.True(animator.GetBool("Wave"));
        // Half of the 0.5 s fade is done, so x is midway between walk at 1 and wave at 10, which
        // is 5.5. The trigger is cleared as soon as the transition takes it.
        Loop.Step(0.25f);
        Assert.True(animator.IsInTransition(0));
        Assert.False(animator.GetBool("Wave"));
        Assert.True(animator.GetNextAnimatorStateInfo(0).IsName("Wave"));
        Assert.Equal(5.5f, bone.LocalPosition.X, 4);

        Loop.Step(0.25f);
        Assert.False(animator.IsInTransition(0));
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Wave"));
        Assert.Equal(10f, bone.LocalPosition.X, 4);

        // Wave advanced during the fade too, so its 0.5 s are over and the exit time of 1 is
        // reached. With duration 0 the state changes within this step.
        Loop.Step(0.1f);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Move"));
        Assert.Equal(1f, bone.LocalPosition.X, 4);
    }

    [Fact]
    public void Unknown_ids_and_kinds_warn_once_and_change_nothing()
    {
        var (animator, _) = Build();
        // Repeating the calls shows that each mistake is logged once, not once per frame.
        for (var i = 0; i < 3; i++)
        {
            animator.SetFloat("Sped", 2f);
            animator.SetBool("Speed", true);
        }
        Assert.Equal(0f, animator.GetFloat("Sped"));
        Assert.Equal(0f, animator.GetFloat("Speed"));
        Assert.Equal(2, animator.GetInteger("Mode"));
        Assert.Equal(3, animator.parameterCount);
        Assert.Single(Log.Entries, e => e.Kind == LogKind.Warning && e.Text.Contains("no parameter"));
        Assert.Single(Log.Entries, e => e.Kind == LogKind.Warning && e.Text.Contains("is a Float, not a Bool"));
    }

    [Fact]
    public void Root_motion_moves_the_object_unless_a_move_hook_takes_it()
    {
        var (animator, _) = Build();
        animator.applyRootMotion = true;
        animator.SetFloat("Speed", 1f);
        animator.Transform.LocalRotation = Engine.Geometry.Rotations.Euler(0, 90, 0);
        // Walk moves 1 unit per second along its own z, which the 90 degree turn maps to world x,
        // giving 2.5. The run passes the clip's 2 s end, so the loop back to the first key must
        // not pull the object back.
        Loop.StepFrames(25, 0.1f);
        Assert.Equal(2.5f, animator.Transform.Position.X, 3);
        Assert.Equal(0f, animator.Transform.Position.Z, 3);
        Assert.Equal(0.1f, animator.deltaPosition.X, 3);

        // With a listener on the object, the animator no longer moves it. The listener is called
        // each step and deltaPosition still reports 0.1 per step in world space.
        var hook = animator.SceneObject.AddComponent<MoveRecorder>();
        Loop.StepFrames(5, 0.1f);
        Assert.Equal(2.5f, animator.Transform.Position.X, 3);
        Assert.Equal(5, hook.Moves.Count);
        Assert.All(hook.Moves, d => Assert.Equal(0.1f, d.X, 3));
    }

    [Fact]
    public void Animators_pose_after_step_routines_and_before_late_hooks_and_the_move_hook_follows_its_animator()
    {
        var (animator, bone) = Build();
        animator.SetFloat("Speed", 2f);
        var journal = new List<string>();
        // Setup runs in the callback because the hooks use the journal and the bone.
        var recorder = animator.SceneObject.AddComponent<OrderRecorder>(r => r.Setup(journal, bone));
        recorder.StartRoutine(recorder.EveryFrame());
        // This first step brings the bone to the run pose at x = 3; its entries are dropped so
        // that a settled frame is compared.
        Loop.Step();
        journal.Clear();
        Loop.Step();
        Assert.Equal(new[] { "update x=3", "routine x=3", "move x=3", "late x=3" }, journal);

        journal.Clear();
        animator.SetFloat("Speed", 0f);
        // Update and the routine still see the last frame's pose at 3, while the move hook and
        // late update see the new one at 0. This shows the animator poses between them.
        Loop.Step();
        Assert.Equal(new[] { "update x=3", "routine x=3", "move x=0", "late x=0" }, journal);
    }

    [Fact]
    public void A_steady_blend_with_root_motion_and_a_move_hook_allocates_nothing()
    {
        var (animator, _) = Build();
        animator.SceneObject.AddComponent<MoveRecorder>();
        var id = Animator.StringToHash("Speed");
        Loop.StepFrames(5);
        var hook = animator.GetComponent<MoveRecorder>()!;
        // Room for the recorded moves is reserved before measuring, as growing the list would
        // count as an allocation. The id is hashed beforehand as well.
        hook.Moves.Capacity = 1000;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            // The damped value changes from call to call, so the blend weights are worked out anew
            // during the measurement.
            animator.SetFloat(id, 1.5f, 0.1f, 1f / 60f);
            Loop.Step();
            _ = animator.GetCurrentAnimatorStateInfo(0).normalizedTime;
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    private sealed class MoveRecorder : Component, IAnimatorMoveListener
    {
        public List<Vector3> Moves { get; } = new();

        /// <summary>
        /// Reads the movement inside the hook, when deltaPosition holds this step's value.
        /// </summary>
        public void OnAnimatorMove() => Moves.Add(GetComponent<Animator>()!.deltaPosition);
    }

    private sealed class OrderRecorder : Component, IAnimatorMoveListener
    {
        private List<string> _journal = null!;
        private Transform _bone = null!;

        public void Setup(List<string> journal, Transform bone)
        {
            _journal = journal;
            _bone = bone;
        }

        /// <summary>
        /// Records the bone's x with the hook's name, so one entry shows both the order and which
        /// pose was visible.
        /// </summary>
        private void Note(string what) => _journal.Add($"{what} x={_bone.LocalPosition.X:0.##}");

        public IEnumerator EveryFrame()
        {
            while (true)
            {
                // Yielding first means a note is written only once the loop resumes the routine,
                // not at its start.
                yield return null;
                Note("routine");
            }
        }

        protected override void OnUpdate() => Note("update");

        protected override void OnLateUpdate() => Note("late");

        public void OnAnimatorMove() => Note("move");
    }
}
