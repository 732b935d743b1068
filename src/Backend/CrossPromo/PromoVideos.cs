namespace Keykeepers.Backend.CrossPromo;

/// <summary>
/// The looping clips shown in the cross-promotion box, bundled in the assembly so the backend serves them
/// without any file beside it. Each is a 2-second 96x96 H.264 loop of a few kilobytes.
/// </summary>
public static class PromoVideos
{
    public const string ContentType = "video/mp4";

    public static Stream? Open(int videoId) =>
        typeof(PromoVideos).Assembly.GetManifestResourceStream($"videos/video{videoId}.mp4");
}
