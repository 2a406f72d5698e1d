namespace Beatstair.Game.Config;

public static partial class GameConfig
{
    // Texts of the main menu's questions.
    public const string m_noticeText = "Notice";
    public const string m_exitContent = "Are you sure you want to quit ?";
    public const string m_exitText = "Exit";
    public const string m_cancelText = "Cancel";
    public const string m_continueText = "Continue";
    public const string m_unlockText = "Unlock";
    public const string m_unlockQuestion = "Do you want to unlock this song ?";
    public const string m_doNotHaveMoney = "You don't have enough stars to unlock this song. Please return completing the songs above to unlock.";
    public const string m_unlockSuccessful = "Unlock Successful";

    /// <summary>The version shown in the settings' about panel.</summary>
    public const string m_version = "1.0";


    // Links of the settings screen (settings: the project's own pages).
    public const string m_policyLink = "https://beatstair.example/privacy";
    public const string STORE_ANDROID_LINK = "https://beatstair.example/publisher";
    public const string m_emailSupport = "support@beatstair.example";
    public const string m_facebookSupport = "https://beatstair.example/community";

    /// <summary>The game's own store page, where the player rates it: a web page where the desktop build is
    /// offered (a phone store's own link scheme opens nothing on a desktop).</summary>
    public const string m_storePageLink = "https://beatstair.example/download";

    public static string StorePageLink => m_storePageLink;
}
