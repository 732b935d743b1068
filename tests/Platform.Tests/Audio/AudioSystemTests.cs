/*
 * Checks how the engine turns play requests on an AudioSource into voices, and what it then asks
 * of the audio device. Two test devices go in through EngineOptions: Recorder lists the calls it
 * gets, and Tracker notes a fault when a voice reaches it in a wrong state. Scene and Run build an
 * engine and push it on in sixtieths of a second, after which the tests read the live voices, the
 * history of plays and the device's notes. Falloff is checked by direct calls, without an engine.
 */
using System.Numerics;
using Keykeepers.Platform.Audio;
using Keykeepers.Platform.Loop;

namespace Keykeepers.Platform.Tests.Audio;

public class AudioSystemTests
{
    const float Frame = 1f / 60f;

    /// <summary>A device that writes down what the engine asked of it.</summary>
    sealed class Recorder : IAudioDevice
    {
        public readonly List<string> Calls = new();
        public bool IsAvailable => true;
        public void Start(AudioVoice voice) => Calls.Add("start " + voice.Clip.Name);
        public void Stop(AudioVoice voice) => Calls.Add("stop " + voice.Clip.Name);
        public void SetPaused(AudioVoice voice, bool paused) => Calls.Add((paused ? "pause " : "resume ") + voice.Clip.Name);
        /// <summary>
        /// Left out of Calls, so the expected lists hold only starts, stops, pauses and resumes.
        /// </summary>
        public void Update(AudioVoice voice) { }
    }

    /// <summary>
    /// A silent mono clip at 1000 samples a second, so 0.25 seconds makes 250 samples.
    /// </summary>
    static AudioClip Clip(string name, float seconds) => new(name, 1000, 1, new short[(int)(seconds * 1000)]);

    static (Engine Engine, AudioSource Source, Recorder Device) Scene()
    {
        var device = new Recorder();
        var engine = new Engine(new EngineOptions { LogToConsole = false, AudioDevice = device });
        var source = engine.CreateObject("Speaker").AddComponent<AudioSource>();
        return (engine, source, device);
    }

    static void Run(Engine engine, float seconds)
    {
        // Ticks until the summed time reaches the one asked for, so it can overshoot by up to a
        // frame. Tests should keep a few frames between a check and the moment a sound ends.
        for (var t = 0f; t < seconds; t += Frame) engine.Tick(Frame);
    }

    [Fact]
    public void A_one_shot_ends_after_its_length_and_pitch_shortens_it_while_a_loop_goes_round()
    {
        var (engine, source, device) = Scene();
        source.Pitch = 2f;
        source.PlayOneShot(Clip("blip", 0.5f));
        // At pitch 2 the half-second clip lasts 0.25 seconds: its voice is still there after 0.2
        // and must be gone after 0.3.
        Run(engine, 0.2f);
        Assert.Single(engine.Audio.Voices);
        Run(engine, 0.1f);
        Assert.Empty(engine.Audio.Voices);
        Assert.Equal(["start blip", "stop blip"], device.Calls);

        source.Pitch = 1f;
        source.Clip = Clip("loop", 0.25f);
        source.Loop = true;
        source.Play();
        // One second is about four rounds of the quarter-second loop, yet Time has to stay within
        // a single round.
        Run(engine, 1f);
        Assert.True(source.IsPlaying);
        Assert.InRange(source.Time, 0f, 0.25f);
    }

    [Fact]
    public void Pause_holds_every_voice_of_the_source_and_a_new_clip_or_stop_ends_them()
    {
        var (engine, source, device) = Scene();
        source.Clip = Clip("song", 5f);
        source.Play();
        source.PlayOneShot(Clip("pop", 5f));
        Run(engine, 0.5f);
        source.Pause();
        var held = source.Time;
        Run(engine, 0.5f);
        // Compared exactly, because a paused voice must not move on at all.
        Assert.Equal(held, source.Time);
        Assert.True(source.IsPaused);

        source.UnPause();
        source.Clip = Clip("other", 5f);
        // Checked with no tick in between, so assigning another clip has to end the playing one at
        // once.
        Assert.False(source.IsPlaying);
        source.Stop();
        engine.Tick(Frame);
        Assert.Empty(engine.Audio.Voices);
        // Pause and resume must reach the one-shot as well as the main clip, in the order the two
        // were started.
        Assert.Equal(["start song", "start pop", "pause song", "pause pop", "resume song", "resume pop", "stop song", "stop pop"], device.Calls);
    }

    [Fact]
    public void A_destroyed_source_ends_its_sounds_and_every_play_is_recorded_in_order()
    {
        var (engine, source, _) = Scene();
        source.Volume = 0.4f;
        source.PlayOneShot(Clip("a", 9f));
        source.Clip = Clip("b", 9f);
        source.Loop = true;
        source.Play();
        engine.Destroy(source.SceneObject);
        engine.Tick(Frame);

        Assert.Empty(engine.Audio.Voices);
        // Plays is a history: it keeps both entries after their voices have ended with the
        // destroyed source.
        Assert.Equal(["a", "b"], engine.Audio.Plays.Select(p => p.Clip));
        // The first sound was a one-shot made before Loop was set, so its entry says false, while
        // the later Play on the same source says true.
        Assert.Equal((0.4f, false, true), (engine.Audio.Plays[0].Volume, engine.Audio.Plays[0].Loop, engine.Audio.Plays[1].Loop));
        Assert.Equal(2, engine.Audio.PlayCount);
    }

    /// <summary>A device that keeps its own handle per voice and checks it is never handed a voice it still plays.</summary>
    sealed class Tracker : IAudioDevice
    {
        /// <summary>
        /// Compared by reference, since the question is whether one voice object is in use twice,
        /// whatever its own equality says.
        /// </summary>
        public readonly HashSet<AudioVoice> Live = new(ReferenceEqualityComparer.Instance);
        /// <summary>
        /// Entries are never removed, unlike those in Live, so an id that returns after its first
        /// sound has stopped is still caught.
        /// </summary>
        public readonly HashSet<long> Ids = new();
        public readonly List<string> Faults = new();
        public bool IsAvailable => true;

        public void Start(AudioVoice voice)
        {
            if (!Live.Add(voice)) Faults.Add("started while playing: " + voice.Clip.Name);
            if (!Ids.Add(voice.Id)) Faults.Add("id given twice: " + voice.Id);
            // Must come before the handle is set below: a reused voice has to arrive with no
            // handle, at position zero and not paused, and writing first would hide a leftover.
            if (voice.DeviceState != null || voice.Position != 0 || voice.IsPaused) Faults.Add("stale state: " + voice.Clip.Name);
            voice.DeviceState = voice.Clip.Name;
        }

        public void Stop(AudioVoice voice)
        {
            if (!Live.Remove(voice)) Faults.Add("stopped twice: " + voice.Clip.Name);
        }

        public void SetPaused(AudioVoice voice, bool paused) { }

        public void Update(AudioVoice voice)
        {
            if (!Live.Contains(voice)) Faults.Add("updated after stop: " + voice.Clip.Name);
            // Start stored the clip's name as the handle, so a mismatch means the voice changed
            // its sound without a new Start.
            if (!Equals(voice.DeviceState, voice.Clip.Name)) Faults.Add("handle of another sound: " + voice.Clip.Name);
        }
    }

    // Ended voices are reused: one that ran out in the frame's pass, and one stopped (paused first) between frames.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_reused_voice_is_never_one_still_playing_and_starts_clean_with_a_new_id(bool stopBetweenFrames)
    {
        var device = new Tracker();
        var engine = new Engine(new EngineOptions { LogToConsole = false, AudioDevice = device });
        var source = engine.CreateObject("Speaker").AddComponent<AudioSource>();
        var other = engine.CreateObject("Drone").AddComponent<AudioSource>();
        other.Clip = Clip("drone", 0.3f);
        // The drone loops through the whole test, so its voice must not be picked for reuse.
        other.Loop = true;
        other.Play();
        source.PlayOneShot(Clip("short", 0.1f));
        source.Clip = Clip("long", 5f);
        source.Play();
        if (stopBetweenFrames)
        {
            engine.Tick(Frame);
            source.Pause();
            source.Stop();
        }
        else Run(engine, 0.2f);
        // Stop ends both voices of the source, short and long, and leaves 3 - 2 = 1. Running for
        // 0.2 seconds ends only the 0.1-second clip and leaves 3 - 1 = 2.
        var ended = stopBetweenFrames ? 2 : 1;
        Assert.Equal(3 - ended, engine.Audio.Voices.Count);

        // Three requests are more than the one or two voices that have ended, so reuse alone
        // cannot serve them all.
        for (var i = 0; i < 3; i++) source.PlayOneShot(Clip("next" + i, 0.5f));
        Run(engine, 1f);

        Assert.Empty(device.Faults);
        // Ids belong to sounds and not to voice objects: drone, short, long and the three new ones
        // make six.
        Assert.Equal(6, device.Ids.Count);
        Assert.True(other.IsPlaying);
        // The half-second sounds are over by now. The drone remains, and the five-second clip too
        // unless it was stopped.
        Assert.Equal(stopBetweenFrames ? 1 : 2, engine.Audio.Voices.Count);
        Assert.Equal(["drone", "short", "long", "next0", "next1", "next2"], engine.Audio.Plays.Select(p => p.Clip));
    }

    /// <summary>
    /// The distances run from 1 to 10. Linear at 5.5 gives (10 - 5.5) / 9 = 0.5. The logarithmic
    /// row is 1 / 2 for the distance, times 1 - 1 / 9 for the fade towards the maximum, about
    /// 0.444. Custom must hold 1 below the minimum and 0 beyond the maximum.
    /// </summary>
    [Theory]
    [InlineData(AudioRolloffMode.Linear, 1f, 1f)]
    [InlineData(AudioRolloffMode.Linear, 5.5f, 0.5f)]
    [InlineData(AudioRolloffMode.Custom, 0.5f, 1f)]
    [InlineData(AudioRolloffMode.Custom, 5.5f, 0.5f)]
    [InlineData(AudioRolloffMode.Custom, 10f, 0f)]
    [InlineData(AudioRolloffMode.Custom, 40f, 0f)]
    [InlineData(AudioRolloffMode.Logarithmic, 2f, 0.5f * (1f - 1f / 9f))]
    public void Falloff_runs_from_full_at_the_minimum_distance_to_silence_at_the_maximum(AudioRolloffMode mode, float distance, float expected) =>
        Assert.Equal(expected, AudioSystem.Falloff(mode, distance, 1f, 10f), 3);

    [Fact]
    public void A_positional_source_is_quieter_far_from_the_listener_and_panned_to_its_side()
    {
        var (engine, source, _) = Scene();
        engine.CreateObject("Ears").AddComponent<AudioListener>();
        source.SpatialBlend = 1f;
        source.MaxDistance = 10f;
        source.RolloffMode = AudioRolloffMode.Linear;
        // The gain of 0.5 expected below matches the linear row at 5.5 in the falloff test. The
        // source lies straight along X from a listener left where it was created, so the pan must
        // reach its full 1.
        source.Transform.Position = new Vector3(5.5f, 0, 0);
        source.PlayOneShot(Clip("hum", 5f));
        engine.Tick(Frame);

        var voice = engine.Audio.Voices[0];
        Assert.Equal(0.5f, voice.Gain, 3);
        Assert.Equal(1f, voice.Pan, 3);
    }
}
