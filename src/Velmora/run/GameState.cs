using System.Numerics;
using Velmora.Platform.Hosting;

namespace Velmora;

/// <summary>
/// The game's own state of one host, which the game reaches by the static names it gives it
/// (<c>AppUtil.IS_PLAYING</c>, <c>MoneyManager.blockDestroyMoney</c>, ...): each of those is a view of
/// the current host's object. <see cref="GameWorld.Create"/> makes it with the host, and it lives as long
/// as the host, never as long as a scene: the pending amounts survive scene reloads, and the master table
/// is read once. A new host starts from a new one, so nothing is put back by hand.
/// </summary>
internal sealed class GameState
{
    // Before any host, and for a host the game did not make, a state of defaults answers.
    private static GameState? noHost;

    // The run's flags and the stage touch (AppUtil).
    public bool IsPlaying;
    public bool IsWaitingSignal;
    public bool IsFireSignaled;
    public bool IsFired;
    public bool IsGameOver;
    public bool IsPlayerWon;
    public Vector3 TouchPosition;
    // The frame a button's tap stored its mark in; -1 while no mark of this host's is waiting (AppUtil).
    public int ButtonTapFrame = -1;

    // Runs the guide still teaches after the player asked for it again in the menu (RunHint).
    public int GuideRunsAsked;

    // Coins waiting to be paid on the top screen (MoneyManager).
    public long BlockDestroyMoney;
    public long OfflineRewardMoney;

    // The master table, read from this host's resources on first use (Datas).
    public List<string[]>? CsvDatas;

    // Whether this host's top screen has swapped a coin upgrade for a video offer (TopDialog).
    public bool IsVideoButton;

    // The ad network is started, and its events received, once per host (AdManager).
    public bool IsInitializeSdk;
    public bool IsInitializeRewardedAds;
    public (string Stored, string? Target, bool Paid)? LastRoutedReward;

    // A field of the camera rig that no step of the game reads (CameraController).
    public float CameraProgress;

    /// <summary>The current host's state.</summary>
    public static GameState Current => GameHost.CurrentWorld as GameState ?? Unattached();

    // A host the game did not make gets its state on first use; before any host, a state of defaults answers.
    private static GameState Unattached()
    {
        if (GameHost.HasCurrent && GameHost.Current.World == null) return Attach(GameHost.Current);
        return noHost ??= new GameState();
    }

    /// <summary>Gives <paramref name="host"/> its new state.</summary>
    public static GameState Attach(GameHost host)
    {
        var state = new GameState();
        host.World = state;
        return state;
    }
}
