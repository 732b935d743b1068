namespace Keykeepers.Content.Menus;

/// <summary>
/// Every text of the consent screens and the ad overlay, in English, in one place: these become
/// the keys of translated labels. "[GAME]" stands for the product name and is filled in at start.
/// </summary>
public static class ConsentWording
{
    public const string Step1Title = "Your privacy matters";
    public const string Step1Body =
        "[GAME] is free to play thanks to ads. With your consent, [GAME] and its partners use data from this device "
        + "to measure how the game is played and to show ads that suit you. You can change your mind at any time in the settings.";
    public const string AcceptAll = "Accept all";
    public const string LetMeChoose = "Let me choose";

    public const string Step2Title = "How we use data";
    public const string Step2Body =
        "We measure play sessions to improve [GAME], and our partners show ads. Tap a partner to read its privacy policy.";
    public const string Next = "Next";

    public const string Step3Title = "Your choices";
    public const string AnalyticsChoice = "Analytics: help us improve the game";
    public const string AdsChoice = "Personalised ads";
    public const string Step3Body = "Without personalised ads you still see ads, but they are not chosen for you.";
    public const string Confirm = "Confirm";
    public const string Back = "Back";

    public const string AdComingUp = "Ad coming up…";
}
