/*
 * Checks the two JSON readers of the animation system, AnimationClipFile for clips and
 * AnimatorControllerFile for state machines. For each, one well-formed sample is read and its
 * values are compared with the text, then a table of malformed inputs must each give null and a
 * message that holds the stated reason. A missing clip is treated differently from a malformed
 * file: the controller still loads and the gap comes back as a warning. The clip reader also has
 * caps on key count and byte size.
 */
using System.Numerics;
using System.Text;
using Engine.Animation;

namespace Engine.Tests.Animation;

public sealed class AnimationFileTests
{
    /// <summary>
    /// A rotation may be four numbers, a quaternion, or three, Euler angles in degrees. The first
    /// key is deliberately not of unit length: [0, 0, 0, 2] must be normalised to the identity. The
    /// root motion has position keys but no rotation keys.
    /// </summary>
    private const string Walk = """
        { "length": 1, "loop": true,
          "bones": [ { "path": "Hips/LegL", "rotation": [ { "time": 0, "value": [0, 0, 0, 2] }, { "time": 0.5, "value": [90, 0, 0] } ],
                       "position": [ { "time": 0, "value": [0, 0.5, 0] } ] } ],
          "rootMotion": { "position": [ { "time": 0, "value": [0, 0, 0] }, { "time": 1, "value": [0, 0, 1.2] } ] } }
        """;

    [Fact]
    public void A_clip_reads_its_tracks_and_samples_between_keys()
    {
        var clip = AnimationClipFile.Read(Encoding.UTF8.GetBytes(Walk), "walk");
        Assert.Equal("walk", clip.name);
        Assert.Equal(1f, clip.Length);
        Assert.True(clip.isLooping);
        var leg = Assert.Single(clip.boneTracks);
        Assert.Equal("Hips/LegL", leg.path);
        Assert.Equal(Quaternion.Identity, leg.rotationKeys[0].value);
        // 0.25 s lies halfway between the keys at 0 and 0.5 s, so 0 and 90 degrees give 45. 0.9 s
        // is past the last key, whose 90 degrees are held.
        Assert.True(leg.SampleRotation(0.25f, out var half));
        Assert.Equal(45f, Engine.Geometry.Rotations.ToEuler(half).X, 3);
        Assert.True(leg.SampleRotation(0.9f, out var held));
        Assert.Equal(90f, Engine.Geometry.Rotations.ToEuler(held).X, 3);
        // Half of the 1.2 units along z is 0.6. A track without rotation keys returns false from
        // SampleRotation, so the caller can tell "no rotation" from an identity rotation.
        Assert.True(clip.rootMotion!.SamplePosition(0.5f, out var mid));
        Assert.Equal(0.6f, mid.Z, 5);
        Assert.False(clip.rootMotion.SampleRotation(0.5f, out _));
    }

    /// <summary>
    /// Each text breaks one rule, and the reason is matched as a part of the message. Names the
    /// reader does not know are refused, not skipped, even when their value is an empty array. Keys
    /// must run forward in time and stay within the clip: time 2 in a clip of length 1 fails, and
    /// so does 0.2 after 0.5.
    /// </summary>
    [Theory]
    [InlineData("[1, 2]", "the clip is not a JSON object")]
    [InlineData("{ \"length\": 1", "not valid JSON")]
    [InlineData("{ \"loop\": true }", "\"length\" is missing")]
    [InlineData("{ \"length\": 0 }", "\"length\" must be above 0")]
    [InlineData("{ \"length\": 1, \"speed\": 2 }", "unknown section \"speed\"")]
    [InlineData("{ \"length\": 1, \"bones\": [ { \"rotation\": [] } ] }", "a bone has no \"path\"")]
    [InlineData("{ \"length\": 1, \"bones\": [ { \"path\": \"A\" }, { \"path\": \"A\" } ] }", "bone \"A\" has two tracks")]
    [InlineData("{ \"length\": 1, \"bones\": [ { \"path\": \"A\", \"scale\": [] } ] }", "bone \"A\" has an unknown entry \"scale\"")]
    [InlineData("{ \"length\": 1, \"bones\": [ { \"path\": \"A\", \"rotation\": [ { \"time\": 0, \"value\": [0, 0] } ] } ] }", "not a quaternion")]
    [InlineData("{ \"length\": 1, \"bones\": [ { \"path\": \"A\", \"rotation\": [ { \"time\": 0, \"value\": [0, 0, 0, 0] } ] } ] }", "a quaternion has no length")]
    [InlineData("{ \"length\": 1, \"bones\": [ { \"path\": \"A\", \"position\": [ { \"time\": 0.5, \"value\": [0, 0, 0] }, { \"time\": 0.2, \"value\": [0, 0, 0] } ] } ] }", "out of time order")]
    [InlineData("{ \"length\": 1, \"bones\": [ { \"path\": \"A\", \"position\": [ { \"time\": 2, \"value\": [0, 0, 0] } ] } ] }", "outside the clip's 0 to 1 s")]
    [InlineData("{ \"length\": 1, \"bones\": [ { \"path\": \"A\", \"position\": [ { \"time\": 0 } ] } ] }", "needs \"time\" and \"value\"")]
    [InlineData("{ \"length\": 1, \"rootMotion\": { \"position\": [ { \"time\": 0, \"value\": [0, \"x\", 0] } ] } }", "\"rootMotion\" position is not a number")]
    public void A_malformed_clip_is_refused_with_its_reason(string json, string reason)
    {
        Assert.Null(AnimationClipFile.TryRead(Encoding.UTF8.GetBytes(json), "bad", out var error));
        Assert.Contains(reason, error);
    }

    [Fact]
    public void Clip_caps_are_enforced()
    {
        // One key more than the cap. The keys all share time 0, and the cap must still be the
        // reason given.
        var keys = string.Join(", ", Enumerable.Range(0, AnimationClipFile.MaxKeys + 1).Select(_ => "{ \"time\": 0, \"value\": [0, 0, 0] }"));
        Assert.Null(AnimationClipFile.TryRead(Encoding.UTF8.GetBytes($"{{ \"length\": 1, \"bones\": [ {{ \"path\": \"A\", \"position\": [ {keys} ] }} ] }}"), "big", out var error));
        Assert.Contains("over the cap of 10000", error);
        // These zero bytes are not JSON either, yet the expected error is the byte cap, so size
        // has to be judged before the content is parsed.
        Assert.Null(AnimationClipFile.TryRead(new byte[AnimationClipFile.MaxBytes + 1], "huge", out error));
        Assert.Contains("byte cap", error);
    }

    /// <summary>
    /// The blend children are listed with threshold 1 before 0 to show that the reader sorts them.
    /// The first transition has no "from", and the state "Jump" names a clip that the test leaves
    /// out of its dictionary.
    /// </summary>
    private const string Controller = """
        { "parameters": [ { "name": "Speed", "type": "Float", "default": 0.5 }, { "name": "Jump", "type": "Trigger" }, { "name": "Mode", "type": "Int", "default": 3 } ],
          "states": [ { "name": "Move", "blend": { "parameter": "Speed", "children": [ { "threshold": 1, "clip": "walk" }, { "threshold": 0, "clip": "idle" } ] } },
                      { "name": "Jump", "clip": "jump", "speed": 2, "loop": false } ],
          "transitions": [ { "to": "Jump", "duration": 0.1, "conditions": [ { "parameter": "Jump", "mode": "If" }, { "parameter": "Mode", "mode": "Equals", "threshold": 3 } ] },
                           { "from": "Jump", "to": "Move", "exitTime": 0.9 } ] }
        """;

    [Fact]
    public void A_controller_reads_parameters_states_blends_and_transitions_and_names_missing_clips()
    {
        var clips = new Dictionary<string, AnimationClip> { ["walk"] = new() { name = "walk", wrapMode = WrapMode.Loop }, ["idle"] = new() { name = "idle", wrapMode = WrapMode.Loop } };
        // The callback resolves clip names and returns null for "jump". That must end up in the
        // warnings, while the error stays null and the controller is usable.
        var c = AnimatorControllerFile.TryRead(Encoding.UTF8.GetBytes(Controller), "Figure", a => clips.GetValueOrDefault(a), out var error, out var warnings)!;
        Assert.Null(error);
        Assert.Equal(new[] { "Speed", "Jump", "Mode" }, c.parameters.Select(p => p.name));
        Assert.Equal(0.5f, c.parameters[0].defaultFloat);
        Assert.Equal(AnimatorControllerParameterType.Trigger, c.parameters[1].type);
        Assert.Equal(3, c.parameters[2].defaultInt);
        var move = c.FindState("Move")!;
        // The JSON gives "Move" no "loop" entry, but both clips in its blend loop, and the state
        // is expected to loop too.
        Assert.True(move.loop);
        // Thresholds 0 and 1 put idle before walk, the reverse of the file's order.
        Assert.Equal(new[] { "idle", "walk" }, move.blendTree!.children.Select(ch => ch.motion!.name));
        Assert.Equal(2f, c.FindState("Jump")!.speed);
        // A transition without "from" is stored with an empty string, not null.
        Assert.Equal("", c.transitions[0].from);
        Assert.True(c.transitions[1].hasExitTime);
        Assert.Equal(0.9f, c.transitions[1].exitTime);
        Assert.Equal("state \"Jump\": clip \"jump\" not found", Assert.Single(warnings));
    }

    /// <summary>
    /// Names must resolve inside the file: the default state, transition targets and tested
    /// parameters. Types must fit their use: a blend needs a Float parameter, and Equals is refused
    /// on a Float though the sample above uses it on an Int. Some cases carry extra entries so that
    /// another rule does not fire first; the negative duration, for example, comes with an exit
    /// time because a transition needs that or conditions.
    /// </summary>
    [Theory]
    [InlineData("{ \"parameters\": [] }", "\"states\" is missing")]
    [InlineData("{ \"states\": [] }", "no states")]
    [InlineData("{ \"states\": [ { \"name\": \"A\" } ], \"layers\": [] }", "unknown section \"layers\"")]
    [InlineData("{ \"states\": [ { \"name\": \"A\" }, { \"name\": \"A\" } ] }", "state \"A\" is declared twice")]
    [InlineData("{ \"states\": [ { \"name\": \"A\" } ], \"defaultState\": \"B\" }", "\"defaultState\" names no state")]
    [InlineData("{ \"parameters\": [ { \"name\": \"S\", \"type\": \"Vector\" } ], \"states\": [ { \"name\": \"A\" } ] }", "unknown type \"Vector\"")]
    [InlineData("{ \"parameters\": [ { \"name\": \"S\", \"type\": \"Int\", \"default\": 0.5 } ], \"states\": [ { \"name\": \"A\" } ] }", "default is not a whole number")]
    [InlineData("{ \"parameters\": [ { \"name\": \"S\", \"type\": \"Int\" } ], \"states\": [ { \"name\": \"A\", \"blend\": { \"parameter\": \"S\", \"children\": [ {} ] } } ] }", "needs a declared float parameter")]
    [InlineData("{ \"parameters\": [ { \"name\": \"S\", \"type\": \"Float\" } ], \"states\": [ { \"name\": \"A\", \"blend\": { \"parameter\": \"S\", \"children\": [] } } ] }", "has no children")]
    [InlineData("{ \"states\": [ { \"name\": \"A\" } ], \"transitions\": [ { \"from\": \"A\", \"to\": \"B\", \"exitTime\": 1 } ] }", "goes to no state")]
    [InlineData("{ \"states\": [ { \"name\": \"A\" } ], \"transitions\": [ { \"from\": \"A\", \"to\": \"A\" } ] }", "neither conditions nor an exit time")]
    [InlineData("{ \"states\": [ { \"name\": \"A\" } ], \"transitions\": [ { \"to\": \"A\", \"conditions\": [ { \"parameter\": \"X\", \"mode\": \"If\" } ] } ] }", "tests undeclared parameter \"X\"")]
    [InlineData("{ \"parameters\": [ { \"name\": \"S\", \"type\": \"Float\" } ], \"states\": [ { \"name\": \"A\" } ], \"transitions\": [ { \"to\": \"A\", \"conditions\": [ { \"parameter\": \"S\", \"mode\": \"Equals\" } ] } ] }", "tests Float parameter \"S\" with Equals")]
    [InlineData("{ \"parameters\": [ { \"name\": \"S\", \"type\": \"Float\" } ], \"states\": [ { \"name\": \"A\" } ], \"transitions\": [ { \"to\": \"A\", \"conditions\": [ { \"parameter\": \"S\", \"mode\": \"Above\" } ] } ] }", "unknown mode \"Above\"")]
    [InlineData("{ \"states\": [ { \"name\": \"A\" } ], \"transitions\": [ { \"to\": \"A\", \"duration\": -1, \"exitTime\": 1 } ] }", "\"duration\" is negative")]
    public void A_malformed_controller_is_refused_with_its_reason(string json, string reason)
    {
        // No clip resolver is passed, as none of these inputs names a clip.
        Assert.Null(AnimatorControllerFile.TryRead(Encoding.UTF8.GetBytes(json), "bad", null, out var error, out _));
        Assert.Contains(reason, error);
    }
}
