/*
 * Checks what an audio source and the mixer send to the output, using an output that records its
 * calls and a host stepped at 0.1 s a frame. xUnit builds the class anew for each test case, so
 * the lists of played and stopped voices start empty.
 */
using Quenvale.Host.Audio;
using Quenvale.Host.Headless;

namespace Quenvale.Host.Tests.Audio;

public sealed class AudioSourceTests : IDisposable
{
    private readonly HeadlessHost _run = new(frameTime: 0.1);
    private readonly RecordingAudioOutput _output = new();
    private readonly AudioClip _shot = new("shot", 0.5f);
    private readonly AudioSource _source;

    public AudioSourceTests()
    {
        _run.Host.Audio.Output = _output;
        _source = _run.Host.Scenes.ActiveScene.CreateObject("sound").AddComponent<AudioSource>(s => s.Clip = _shot);
    }

    public void Dispose() => _run.Dispose();

    [Fact]
    public void Play_sends_clip_volume_and_pitch_and_plays_for_its_length_over_the_pitch_in_real_time()
    {
        _source.Pitch = 1.25f;
        _source.Volume = 0.5f;
        // With game time frozen the clip must still run out, which shows that playback follows
        // real time.
        _run.Host.Clock.TimeScale = 0f;
        _source.Play();

        var (_, playback) = Assert.Single(_output.Played);
        Assert.Equal(new AudioPlayback(_shot, 0.5f, 1.25f, false), playback);
        // 0.5 s at pitch 1.25 lasts 0.4 s: still playing after three frames of 0.1 s, over after
        // the fourth.
        _run.Step(3);
        Assert.True(_source.IsPlaying);
        _run.Step(1);
        Assert.False(_source.IsPlaying);
    }

    [Fact]
    public void A_paused_mixer_holds_everything_silent_starts_nothing_new_and_gives_the_volume_back_on_resume()
    {
        _run.Host.Audio.MasterVolume = 0.7f;
        _run.Host.Audio.Paused = true;
        Assert.Equal(0f, _output.MasterVolume);
        _source.Play();
        Assert.Empty(_output.Played);

        // A volume set during the pause is kept but not sent, so the resume brings 0.4 and not the
        // earlier 0.7.
        _run.Host.Audio.MasterVolume = 0.4f;
        Assert.Equal(0f, _output.MasterVolume);
        _run.Host.Audio.Paused = false;
        Assert.Equal(0.4f, _output.MasterVolume);
        _source.Play();
        // A single entry shows that the Play made during the pause was dropped, not held back
        // until the resume.
        Assert.Single(_output.Played);
    }

    [Fact]
    public void Playing_again_or_disabling_stops_the_main_clip_but_one_shots_play_out()
    {
        _source.Play();
        _source.Play();
        Assert.Equal([_output.Played[0].Voice], _output.Stopped);

        _source.PlayOneShot(new AudioClip("hit", 2f), 0.5f);
        _source.Enabled = false;
        // The stopped voices are the first and second Play; the one-shot, third in the list, keeps
        // IsPlaying true.
        Assert.Equal(2, _output.Stopped.Count);
        Assert.Equal(_output.Played[1].Voice, _output.Stopped[1]);
        Assert.True(_source.IsPlaying);
        Assert.Equal(0.5f, _output.Played[2].Playback.Volume);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(2f, 1f)]
    [InlineData(-1f, 0f)]
    public void Master_volume_is_clamped_and_reaches_the_output(float set, float expected)
    {
        _run.Host.Audio.MasterVolume = set;
        Assert.Equal(expected, _run.Host.Audio.MasterVolume);
        Assert.Equal(expected, _output.MasterVolume);

        // An output attached later gets the current volume on assignment, without a new volume
        // change.
        var late = new RecordingAudioOutput();
        _run.Host.Audio.Output = late;
        Assert.Equal(expected, late.MasterVolume);
    }
}
