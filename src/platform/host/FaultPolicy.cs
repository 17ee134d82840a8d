namespace Velmora.Platform.Hosting;

/// <summary>What a host does with an exception thrown in a component's hook.</summary>
public enum FaultPolicy
{
    /// <summary>Log it and lose only that hook's work: one faulty component cannot stop the game. Failures are counted.</summary>
    LogAndContinue,

    /// <summary>Let it leave the frame: tests want to see it.</summary>
    Rethrow,
}
