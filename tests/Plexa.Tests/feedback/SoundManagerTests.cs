/*
 * Drives the sound manager inside a launched scene and checks which plays reach the audio engine,
 * which sources exist and what gets logged. Each test builds its own scene, takes the manager from
 * it and moves game time only through ticks, so calls with no tick between them fall at the same
 * moment. The player's settings are changed through the scene's data, and the results are read
 * back from play counts, the log and the sources the manager hands out.
 */
using System.Numerics;
using Keykeepers.Platform.Audio;
using Keykeepers.Platform.Logging;
using Plexa.Feedback;

namespace Plexa.Tests.Feedback;

public class SoundManagerTests
{
    /// <summary>
    /// The limit is strict: a repeat is dropped only while less than delta has passed. With a delta
    /// of 0.03, a gap of 0.01 leaves one play, but a gap of exactly 0.03 gives two. A delta of 0
    /// turns the limit off, even within one frame.
    /// </summary>
    [Theory]
    [InlineData(0.01f, 0.03f, 1)]
    [InlineData(0.03f, 0.03f, 2)]
    [InlineData(0f, 0f, 2)]
    [InlineData(0.001f, 0f, 2)]
    public void The_repeat_limiter_drops_a_play_of_the_same_channel_within_delta(float apart, float delta, int heard)
    {
        using var scene = FeedbackScene.Launched();
        var sound = scene.Sound();
        scene.Tick();
        sound.PlayEffect("Pop", 1f, "", delta);
        if (apart > 0) scene.Tick(1, apart);
        sound.PlayEffect("Pop", 1f, "", delta);
        Assert.Equal(heard, scene.Plays("Pop"));
    }

    [Fact]
    public void Keys_make_separate_channels_each_limited_on_its_own_with_sources_named_after_the_effect()
    {
        using var scene = FeedbackScene.Launched();
        var sound = scene.Sound();
        // All four plays fall in the same frame. The third and fourth repeat channels already
        // used, so the default delta drops them and two plays remain.
        sound.PlayEffect("Pop");
        sound.PlayEffect("Pop", 1f, "b");
        sound.PlayEffect("Pop");
        sound.PlayEffect("Pop", 1f, "b");

        Assert.Equal(2, scene.Plays("Pop"));
        var sources = sound.SceneObject.GetComponentsInChildren<AudioSource>();
        // Both sources carry the effect's name without the key, so the object name can't tell the
        // channels apart. Lookup goes by effect and key joined, as in "Popb".
        Assert.Equal(2, sources.Count(s => s.SceneObject.Name == "AudioSourceEffects-Pop"));
        Assert.NotSame(sound.GetEffectAudioSource("Pop"), sound.GetEffectAudioSource("Popb"));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void With_the_switch_or_the_players_toggle_off_nothing_plays_and_nothing_is_logged(bool configOn, bool toggleOn)
    {
        using var scene = FeedbackScene.Launched(soundEffect: configOn);
        scene.Data.SetSoundEffect(toggleOn);
        scene.Sound().PlayEffect("Pop");
        // An unknown name would normally log an error. Its silence here shows that the switches
        // are checked before the clip is looked up.
        scene.Sound().PlayEffect("NoSuchSound");
        Assert.Equal(0, scene.Engine.Audio.PlayCount);
        Assert.False(scene.Logged(LogLevel.Error, "[SOUNDMANAGER]"));
    }

    [Fact]
    public void Unknown_names_and_misused_channels_log_their_exact_errors()
    {
        using var scene = FeedbackScene.Launched();
        var sound = scene.Sound();
        sound.PlayEffect("NoSuchSound");
        sound.PauseEffect("Never");
        sound.StopEffect("Never");
        sound.PlayEffect("Pop");
        // Pop exists but was started without looping, and pausing accepts only loops. That gives
        // the longer message, while a channel that was never played gives the shorter one.
        sound.PauseEffect("Pop");
        sound.PlayMusic("NoSuchMusic");

        Assert.True(scene.Logged(LogLevel.Error, "[SOUNDMANAGER] EFFECT NOT FOUND NoSuchSound"));
        Assert.True(scene.Logged(LogLevel.Error, "[SOUNDMANAGER] EFFECT NOT FOUND Never"));
        Assert.False(scene.Logged(LogLevel.Error, "[SOUNDMANAGER] EFFECT NOT FOUND OR NOT LOOPING Never"));
        Assert.True(scene.Logged(LogLevel.Error, "[SOUNDMANAGER] EFFECT NOT FOUND OR NOT LOOPING Pop"));
        Assert.True(scene.Logged(LogLevel.Error, "[SOUNDMANAGER] MUSIC NOT FOUND NoSuchMusic"));
    }

    [Fact]
    public void A_looping_effect_pauses_resumes_restarts_and_stops()
    {
        using var scene = FeedbackScene.Launched();
        var sound = scene.Sound();
        sound.PlayEffect("PowerAttack", 0.5f, 1f, true);
        var source = sound.GetEffectAudioSource("PowerAttack")!;
        // Runs long enough to show that the loop is still alive; the position must stay below the
        // clip's length however often it has wrapped.
        scene.Tick(40);
        Assert.True(source.IsPlaying);
        Assert.True(source.Time < source.Clip!.Length, "a loop wraps round instead of ending");

        sound.PauseEffect("PowerAttack");
        // The position is noted after the pause and compared ten frames later, so a source that
        // kept advancing while paused would be caught.
        var at = source.Time;
        scene.Tick(10);
        Assert.True(source.IsPaused);
        Assert.Equal(at, source.Time);

        sound.UnPauseEffect("PowerAttack");
        scene.Tick();
        Assert.True(source.IsPlaying);

        sound.StopEffect("PowerAttack");
        Assert.False(source.IsPlaying || source.IsPaused);
    }

    [Fact]
    public void Music_is_one_looping_source_that_follows_the_toggle_and_stays_paused_after_an_ad_if_switched_off_meanwhile()
    {
        using var scene = FeedbackScene.Launched();
        var sound = scene.Sound();
        sound.PlayMusic("MusicLoop");
        var music = sound.MusicSource!;
        Assert.Equal("AudioSourceMusics", music.SceneObject.Name);
        Assert.True(music.Loop && music.IsPlaying);
        Assert.Equal(0.5f, music.Volume);

        // The order matters: the toggle goes off during the pause, so resuming must leave the
        // music paused. Turning the toggle back on doesn't restart it in this test until
        // CheckStartStopMusic compares the setting with the source.
        sound.PauseMusic();
        scene.Data.SetSoundMusic(false);
        sound.UnPauseMusic();
        Assert.True(music.IsPaused);

        scene.Data.SetSoundMusic(true);
        sound.CheckStartStopMusic();
        Assert.True(music.IsPlaying);

        // Stopping also clears the clip, which sets a stopped source apart from a paused one that
        // can still be resumed.
        sound.StopMusic();
        Assert.Null(music.Clip);
        Assert.False(music.IsPlaying);
    }

    [Fact]
    public void Music_asked_for_while_switched_off_makes_no_source_until_it_is_allowed()
    {
        using var scene = FeedbackScene.Launched();
        scene.Data.SetSoundMusic(false);
        var sound = scene.Sound();
        sound.PlayMusic("MusicLoop");
        // The check runs while music is still off, so it must cope with there being no source and
        // must not create one.
        sound.CheckStartStopMusic();
        Assert.Null(sound.MusicSource);

        scene.Data.SetSoundMusic(true);
        sound.PlayMusic("MusicLoop");
        Assert.True(sound.MusicSource!.IsPlaying);
    }

    [Fact]
    public void A_spatial_channel_follows_its_parent_and_gets_a_fresh_source_once_that_parent_is_destroyed()
    {
        using var scene = FeedbackScene.Launched();
        var sound = scene.Sound();
        var parent = scene.Engine.CreateObject("Crate");
        parent.Transform.Position = new Vector3(4, 0, 2);
        sound.PlayEffect("Pop", 1f, 1f, parent.Transform, 12f);
        var first = sound.GetEffectAudioSource("Pop")!;
        Assert.Same(parent.Transform, first.Transform.Parent);
        Assert.Equal(new Vector3(4, 0, 2), first.Transform.Position);
        Assert.Equal((1f, 12f, AudioRolloffMode.Custom), (first.SpatialBlend, first.MaxDistance, first.RolloffMode));

        // The source hangs under the crate and is destroyed along with it, while the manager still
        // knows the channel. The stop and pause that follow must tolerate the dead source, and the
        // next play must replace it rather than reuse it.
        parent.Engine.Destroy(parent);
        scene.Tick(3);
        sound.StopEffect("Pop");
        sound.PauseEffect("Pop");
        sound.PlayEffect("Pop");

        var second = sound.GetEffectAudioSource("Pop")!;
        Assert.NotSame(first, second);
        Assert.False(second.IsDestroyed);
        Assert.Equal(2, scene.Plays("Pop"));
        Assert.Equal(0, scene.Engine.ExceptionCount);
    }

    /// <summary>Every play is set up afresh: nothing of a spatial, looping or pitched play before it carries over.</summary>
    [Fact]
    public void A_plain_play_after_a_spatial_looping_one_keeps_nothing_of_its_setup()
    {
        using var scene = FeedbackScene.Launched();
        var sound = scene.Sound();
        var parent = scene.Engine.CreateObject("Crate");
        sound.PlayEffect("Pop", 0.5f, 1.3f, parent.Transform, 12f, loop: true);
        // Button is a different channel from Pop, so its source must show only what this call
        // asked for: volume 0.8, with the pitch back at 1, no spatial blend, no loop and a parent
        // other than the crate.
        sound.PlayEffect("Button", 0.8f);

        var plain = sound.GetEffectAudioSource("Button")!;
        Assert.NotSame(parent.Transform, plain.Transform.Parent);
        Assert.Equal(0f, plain.SpatialBlend);
        Assert.Equal((0.8f, 1f), (plain.Volume, plain.Pitch));
        Assert.False(plain.Loop);
        Assert.Equal(1, scene.Plays("Button"));
    }
}
