using Plexa.Tests.Services;
namespace Plexa.Tests.Feedback;

/// <summary>The music under a full-screen ad, through the real ad manager and its mediation stand-in.</summary>
public sealed class AdMusicTests : IDisposable
{
    readonly AdScene _ads = new();

    public void Dispose() => _ads.Dispose();

    void StartMusic()
    {
        _ads.Launch();
        _ads.Scene.Root.velConfig.SoundMusic = true;
        _ads.Scene.Sound().PlayMusic("MusicLoop");
        _ads.Armed();
    }

    [Fact]
    public void An_interstitial_pauses_the_music_and_its_end_resumes_it()
    {
        StartMusic();
        var music = _ads.Scene.Sound().MusicSource!;
        Assert.True(_ads.Ads.ShowInterstitial(null, -1f, false));
        _ads.Tick();
        Assert.True(music.IsPaused);

        _ads.CloseAd();
        Assert.True(music.IsPlaying);
    }

    [Fact]
    public void Music_switched_off_while_an_ad_shows_stays_paused_when_the_ad_ends()
    {
        StartMusic();
        var music = _ads.Scene.Sound().MusicSource!;
        Assert.True(_ads.Ads.ShowInterstitial(null, -1f, false));
        _ads.Tick();
        _ads.Scene.Data.SetSoundMusic(false);

        _ads.CloseAd();
        Assert.True(music.IsPaused);
    }
}
