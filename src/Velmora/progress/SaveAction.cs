/*
 * Plain text labels that ProgressSchema passes to each entry it declares, so code that starts
 * writing an entry from another action needs that action's label added to the declaration.
 */
namespace Velmora.Util.Constants;

/// <summary>The actions of the game that write stored entries, as the entries' declarations name them.</summary>
public static class SaveAction
{
    /// <summary>
    /// Named by the six player entries because Player.Load writes each one back through its setter.
    /// </summary>
    public const string LOAD = "the player's load";
    public const string LANDING = "the landing";
    public const string RUN_END = "the end of a run";
    public const string RESULT_SHOWN = "the result dialog opening";
    public const string COIN_PURCHASE = "a coin purchase";
    public const string VIDEO_TAP = "a video button's tap";
    /// <summary>
    /// The level entries name this but Money does not: the declared write touches no coins.
    /// </summary>
    public const string VIDEO_UPGRADE = "a video upgrade";
    public const string COLLECT = "a collect";
    public const string BUTTON_TAP = "a screen button's tap";
    public const string STAGE_RELEASE = "a release on the stage";
    /// <summary>
    /// Clears a mark left from an earlier frame, or whatever is stored at scene start.
    /// </summary>
    public const string TAP_MARK_UNUSED = "a tap's mark that no release took";
    public const string VIBRATION_TOGGLE = "the vibration toggle";
    public const string LEAVE = "leaving the game";
    public const string RETURN = "a return to the game";
    public const string OFFLINE_OFFER = "the offline offer";
    public const string LANGUAGE_CHOICE = "a choice of language";
    public const string HILL_CHOICE = "a choice of hill";
    public const string GHOST_TOGGLE = "the ghost setting";
}
