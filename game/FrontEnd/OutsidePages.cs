namespace Kerbside.Game.FrontEnd;

/// <summary>
/// The outside web pages the main menu opens, one setting each. Change an address here and nowhere else; the reward
/// column is paid once per save, before the page opens, whether or not it opens.
/// <list type="table">
/// <item><term>PrivacyPolicy</term><description>privacy policy (no reward)</description></item>
/// <item><term>VideoChannel</term><description>the studio's video channel (1000 coins once, "youtubeEarn")</description></item>
/// <item><term>SocialPage</term><description>the studio's social-network page (1000 coins once, "FacebookEarn")</description></item>
/// <item><term>DeveloperPage</term><description>the studio's developer page in the app store (no reward)</description></item>
/// <item><term>OtherGamePage</term><description>the store page of the studio's other game (5000 coins once from the install button, "InstallEarn")</description></item>
/// </list>
/// </summary>
public static class OutsidePages
{
    public const string PrivacyPolicy = "https://kerbside.example/privacy";
    public const string VideoChannel = "https://video.kerbside.example/channel";
    public const string SocialPage = "https://social.kerbside.example/kerbside";
    public const string DeveloperPage = "https://store.kerbside.example/developer/kerbside-studio";
    public const string OtherGamePage = "https://store.kerbside.example/app/kerbside-harbour";

    public const int VideoChannelReward = 1000;
    public const int SocialPageReward = 1000;
    public const int InstallReward = 5000;
}
