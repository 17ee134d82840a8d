using Velmora.Platform.Storage;

namespace Velmora.Desktop;

/// <summary>The save notice's text for each problem, from the translation table in the player's language.</summary>
public static class SaveNoticeTexts
{
    public const string DiskFull = "save-failed-disk-full";
    public const string NoAccess = "save-failed-no-access";
    public const string Other = "save-failed";
    public const string OtherCopy = "save-failed-other-copy";

    /// <summary>The notice's strip, placed for each shape of window.</summary>
    public const string Template = "Prefabs/Notices/SaveNotice";

    public static string KeyOf(SaveProblem problem) => problem switch
    {
        SaveProblem.DiskFull => DiskFull,
        SaveProblem.NoAccess => NoAccess,
        SaveProblem.OtherCopy => OtherCopy,
        _ => Other,
    };

    public static string Of(SaveProblem problem) => Localize.Instance.Get(KeyOf(problem));
}
