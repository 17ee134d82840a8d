namespace Velmora.Controller;

/// <summary>How good a jump's charge is: the label the jump shows, and the range the charge meter marks.</summary>
public enum JumpQuality
{
    None,
    Good,
    Perfect,
}
