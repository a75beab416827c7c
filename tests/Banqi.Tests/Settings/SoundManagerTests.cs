/*
 * Drives the sound manager in a headless host and reads what reached the fake audio device. The
 * music starts by itself within the first frame after creation, while effects play on request by
 * number. The on and off switches live in the shared GameState, so the tests set them there before
 * calling the manager.
 */
using Banqi.Engine;
using Banqi.Settings;
using Banqi.Settings.Audio;
using Banqi.Tests.Support;

namespace Banqi.Tests.Settings;

[Collection(EngineCollection.Name)]
public sealed class SoundManagerTests
{
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(false, false)]
    public void Sounds_and_music_follow_their_settings(bool soundOn, bool musicOn)
    {
        using var host = new HeadlessHost();
        GameState.share.IsSoundOn = soundOn;
        GameState.share.IsMusicOn = musicOn;
        var manager = SoundManager.Create();
        host.Frame();
        for (int i = 0; i < 4; i++) manager.PlaySound(i);

        var played = host.Platform.Audio.Played;
        // Order matters: the tune starts in the frame before the effects are requested, so it
        // comes first. Numbers 0 to 3 must match the order of EffectNames.
        var expected = new List<(string, float, bool)>();
        if (musicOn) expected.Add((GameClips.MusicName, SoundManager.MusicVolume, true));
        if (soundOn) expected.AddRange(GameClips.EffectNames.Select(n => (n, 1f, false)));
        Assert.Equal(expected, played.Select(p => (p.Clip, p.Volume, p.Loop)));
    }

    [Fact]
    public void The_music_switch_is_heard_at_once_and_a_playing_tune_is_not_restarted()
    {
        using var host = new HeadlessHost();
        var manager = SoundManager.Create();
        host.Frame();
        var audio = host.Platform.Audio;
        Assert.True(audio.IsClipPlaying(GameClips.MusicName));

        manager.PlayMusic();
        // Still the one entry from the first frame, so the second call did not start the tune
        // again.
        Assert.Single(audio.Played);

        GameState.share.IsMusicOn = false;
        manager.PlayMusic();
        Assert.False(audio.IsClipPlaying(GameClips.MusicName));

        GameState.share.IsMusicOn = true;
        manager.PlayMusic();
        Assert.True(audio.IsClipPlaying(GameClips.MusicName));
        Assert.Equal(SoundManager.MusicVolume, audio.Played[^1].Volume);
    }

    [Fact]
    public void Share_belongs_to_the_scene_and_is_gone_after_it()
    {
        using var host = new HeadlessHost();
        host.Engine.Scenes.Register("A", () => SoundManager.Create());
        host.Engine.Scenes.Register("B", () => { });
        host.Engine.Scenes.LoadNow("A");
        host.Frame();
        Assert.NotNull(SoundManager.share);
        host.Engine.Scenes.LoadNow("B");
        // No frame is run after the load, so the scene change itself must clear share and stop the
        // tune.
        Assert.Null(SoundManager.share);
        Assert.False(host.Platform.Audio.IsClipPlaying(GameClips.MusicName));
    }

    [Fact]
    public void An_unknown_sound_number_and_a_missing_sound_device_are_silent()
    {
        using var host = new HeadlessHost();
        host.Platform.Audio.Available = false;
        var manager = SoundManager.Create();
        host.Frame();
        manager.PlaySound(2);
        host.Platform.Audio.Available = true;
        // Effects are numbered 0 to 3, so 4 and -1 are the nearest numbers outside the range.
        manager.PlaySound(4);
        manager.PlaySound(-1);
        Assert.Empty(host.Platform.Audio.Played);
    }
}
