namespace Velmora.Dialogs;

/// <summary>The dialogs of the game; each member's name is also its template's name.</summary>
public enum DialogId
{
    TopDialog = 0,
    ResumeDialog = 1,
    ResultDialog = 2,
    /// <summary>The records book, over the top screen.</summary>
    RecordsDialog = 3,
}
