namespace Velkin.Game.Online;

/// <summary>Deep links: the launch intent is examined again after the app resumes or gets a new intent.</summary>
public static class DeepLinks
{
    /// <summary>Set when the launch intent should be examined again.</summary>
    public static bool checkIntent { get; set; }

    public static void ResumeApplication() => checkIntent = true;
}
