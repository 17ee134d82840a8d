/*
 * Fixes the text under which each saved entry is found, so changing a value cuts existing saves
 * off from that entry, while renaming a constant does not.
 */
namespace Velmora.Util.Constants;

/// <summary>The keys of the game's stored entries in the encrypted preference store.</summary>
public static class KEY
{
    public const string POWER_LEVEL = "POWER_LEVEL";
    public const string SPEED_LEVEL = "SPEED_LEVEL";
    public const string EARNING_LEVEL = "EARNING_LEVEL";
    public const string CURRENT_MONEY = "CURRENT_MONEY";
    public const string PLAY_COUNT = "PLAY_COUNT";
    public const string LEVEL_COUNT = "LEVEL_COUNT";
    /// <summary>
    /// Hill 1's best, unnumbered so older saves keep it, as a z rather than shown metres: 270 shows
    /// as 70 m, which opens hill 2.
    /// </summary>
    public const string MAX_POSITION = "MAX_POSITION";
    public const string MAX_POSITION_2 = "MAX_POSITION_2";
    public const string MAX_POSITION_3 = "MAX_POSITION_3";
    public const string CHOSEN_HILL = "CHOSEN_HILL";
    /// <summary>
    /// The stored text differs from the constant's name here and on the next entry; saves depend on
    /// the text.
    /// </summary>
    public const string GHOST_ON = "SETTINGS_GHOST";
    public const string IS_VIBRATION = "KEY_ISVIBRATION";
    public const string IS_BUTTON_TAP_TOP = "IS_BUTTON_TAP_TOP";
    public const string IS_FIRST_PLAY = "IS_FIRST_PLAY";
    public const string IS_SECOND_PLAY = "IS_SECOND_PLAY";
    public const string TAPPED_VIDEO_BUTTON = "TAPPED_VIDEO_BUTTON";
}
