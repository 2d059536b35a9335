/*
 * Checks that a mixer group's gain is its own decibel setting multiplied by the gain of its
 * parents up to the master, and that groups and exposed parameters can be looked up by name. xUnit
 * makes a new instance for each test, so every test starts with a fresh mixer holding Master and
 * Music at 0 dB.
 */
using Engine.Audio;

namespace Engine.Tests.Audio;

public class AudioMixerTests
{
    private readonly AudioMixer _mixer = new("Main", "Master");
    private readonly AudioMixerGroup _music;

    public AudioMixerTests()
    {
        _music = _mixer.AddGroup("Music", "Music");
    }

    /// <summary>
    /// Gain is 10^(dB/20), so -20 dB gives 0.1 and two such stages give 0.01. At -80 dB and below
    /// the result is exactly 0; the formula would give 0.0001, which four decimals still tell
    /// apart.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(-20f, 0f, 0.1f)]
    [InlineData(0f, -20f, 0.1f)]
    [InlineData(-20f, -20f, 0.01f)]
    [InlineData(6.0206f, 0f, 2f)]
    [InlineData(-80f, 0f, 0f)]
    [InlineData(0f, -80f, 0f)]
    [InlineData(-100f, 0f, 0f)]
    public void A_group_gain_is_its_own_decibels_chained_with_the_master(float musicDb, float masterDb, float gain)
    {
        _mixer.SetFloat("Music", musicDb);
        _mixer.SetFloat("Master", masterDb);

        Assert.Equal(gain, _music.Gain, 4);
    }

    [Fact]
    public void A_gain_read_before_a_change_follows_the_change()
    {
        // This first read matters: if the gain were stored and not renewed when a parent changes,
        // the later read would still give 1.
        Assert.Equal(1f, _music.Gain);

        _mixer.SetFloat("Master", -20f);

        Assert.Equal(0.1f, _music.Gain, 5);
    }

    [Fact]
    public void Unknown_parameters_are_refused_and_read_as_zero()
    {
        Assert.False(_mixer.SetFloat("Voice", -10f));
        Assert.False(_mixer.GetFloat("Voice", out var db));
        Assert.Equal(0f, db);
        Assert.True(_mixer.GetFloat("Music", out db));
        Assert.Equal(0f, db);
    }

    [Fact]
    public void Groups_are_found_master_first_then_in_order_of_adding()
    {
        var sfx = _mixer.AddGroup("SoundEffect", "SoundEffect");
        // With a null parameter the group exposes nothing, so Steps shows up in FindGroups but not
        // in ExposedParameters.
        var sub = _mixer.AddGroup("Steps", null, sfx);

        Assert.Equal(new[] { "Master", "Music", "SoundEffect", "Steps" }, _mixer.FindGroups().Select(g => g.Name));
        Assert.Same(sfx, sub.Parent);
        Assert.Same(_mixer.Master, _music.Parent);
        Assert.Equal(new[] { sfx }, _mixer.FindGroups("SoundEffect"));
        Assert.Equal(new[] { "Master", "Music", "SoundEffect" }, _mixer.ExposedParameters.Order());
    }

    [Fact]
    public void A_group_without_a_parameter_passes_its_parent_gain()
    {
        var sub = _mixer.AddGroup("Sub", null, _music);
        _mixer.SetFloat("Music", -20f);

        Assert.Equal(0.1f, sub.Gain, 5);
    }
}
